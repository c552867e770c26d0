using Fletch.Engine.Input;

namespace Fletch.Engine.Replay;

/// <summary>
/// Plays a replay's frames back as the world's input: each poll writes the next recorded frame
/// whole, and <see cref="NextDeltaTime"/> gives the time step that frame was run with. Hand the
/// step to <c>World.RunFrame</c> so the frame runs exactly as recorded.
/// </summary>
public sealed class ReplayInputSource : IInputSource
{
    readonly byte[] frames;
    readonly InputFrame decoded = new();
    int offset;
    float deltaTime;
    float nextDeltaTime;
    bool peeked;

    /// <param name="before">The input frame the world held before the first recorded frame.</param>
    public ReplayInputSource(ReplayFile file, InputFrame? before = null)
    {
        frames = file.Frames;
        FrameCount = file.FrameCount;
        before?.CopyTo(decoded);
    }

    public int FrameCount { get; }

    /// <summary>Frames handed to the world so far.</summary>
    public int FramesPlayed { get; private set; }

    public bool Finished => FramesPlayed >= FrameCount;

    /// <summary>The time step of the next frame to play (0 once finished).</summary>
    public float NextDeltaTime
    {
        get
        {
            if (Finished) return 0f;
            Peek();
            return nextDeltaTime;
        }
    }

    void Peek()
    {
        if (peeked) return;
        offset += InputFrameCodec.Read(frames.AsSpan(offset), ref deltaTime, decoded);
        nextDeltaTime = deltaTime;
        peeked = true;
    }

    public void Poll(InputFrame frame, double realTime)
    {
        if (Finished)
        {
            decoded.CopyTo(frame);
            return;
        }
        Peek();
        peeked = false;
        decoded.CopyTo(frame);
        FramesPlayed++;
    }
}
