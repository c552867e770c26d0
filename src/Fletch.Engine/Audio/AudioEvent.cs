namespace Fletch.Engine.Audio;

/// <summary>
/// One request the silent back end recorded: at a real time, on a voice, with the clip and the
/// settings it had then (for pitch and volume changes, the new value).
/// </summary>
public readonly record struct AudioEvent(AudioEventKind Kind, double Time, int Voice, AudioClip Clip, AudioPlayback Playback);
