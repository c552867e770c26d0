namespace Fletch.Engine.Audio;

/// <summary>What the silent back end saw a source ask for.</summary>
public enum AudioEventKind
{
    Play,
    Stop,
    Pitch,
    Volume,
}
