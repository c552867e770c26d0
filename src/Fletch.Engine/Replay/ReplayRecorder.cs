using Fletch.Engine.Input;

namespace Fletch.Engine.Replay;

/// <summary>
/// Keeps the frames of one recording: per frame, the time step the world was given and the
/// input snapshot it read, written into a preallocated buffer that grows in chunks only when a
/// recording outlasts it (a long pause, say). Set it as <see cref="Core.World.Recorder"/>; the
/// frame loop hands it each frame right after the input snapshot. Recording allocates nothing
/// per frame.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>Buffer growth: about twenty minutes of frames at 30 a second with the pointer moving.</summary>
    public const int ChunkBytes = 256 * 1024;

    byte[] buffer = new byte[ChunkBytes];
    readonly InputFrame last = new();
    float lastDeltaTime;
    int length;

    /// <summary>Frames recorded since the last <see cref="Begin"/>.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Real seconds the recorded frames add up to.</summary>
    public double RecordedSeconds { get; private set; }

    /// <summary>False until <see cref="Begin"/>, and after <see cref="Stop"/>: frames handed to it then are dropped.</summary>
    public bool Recording { get; private set; }

    /// <summary>The bytes of the recorded frames.</summary>
    public ReadOnlySpan<byte> Frames => buffer.AsSpan(0, length);

    /// <summary>The buffer's size now, for tests of its growth.</summary>
    public int Capacity => buffer.Length;

    /// <summary>
    /// Starts a fresh recording. The first frame is written against <paramref name="before"/>,
    /// the input frame the world held before it (null: an empty one), as playback primes it.
    /// </summary>
    public void Begin(InputFrame? before = null)
    {
        length = 0;
        FrameCount = 0;
        RecordedSeconds = 0;
        lastDeltaTime = 0f;
        if (before is not null) before.CopyTo(last);
        else new InputFrame().CopyTo(last);
        Recording = true;
    }

    public void Stop() => Recording = false;

    /// <summary>Adds one frame: the real seconds the world was given and the input it read.</summary>
    public void Record(float realSeconds, InputFrame frame)
    {
        if (!Recording) return;
        if (buffer.Length - length < InputFrameCodec.MaxFrameBytes) Array.Resize(ref buffer, buffer.Length + ChunkBytes);
        length += InputFrameCodec.Write(buffer.AsSpan(length), realSeconds, ref lastDeltaTime, frame, last);
        FrameCount++;
        RecordedSeconds += realSeconds;
    }
}
