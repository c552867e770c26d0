namespace Fletch.Engine.Animation;

/// <summary>
/// A message sent by name, with an int argument, to the animated object when playback passes
/// <see cref="Time"/> seconds into the clip: once per pass, also when one frame passes several events.
/// </summary>
public sealed class ClipEvent
{
    internal ClipEvent(float time, string method, int argument)
    {
        Time = time;
        Method = method;
        Argument = argument;
        BoxedArgument = argument;
    }

    public float Time { get; }

    public string Method { get; }

    public int Argument { get; }

    // Boxed once here so delivering the message allocates nothing.
    internal object BoxedArgument { get; }
}
