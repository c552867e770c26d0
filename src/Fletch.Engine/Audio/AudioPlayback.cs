namespace Fletch.Engine.Audio;

/// <summary>How a back end plays one voice: volume 0..1, pitch (1 is as recorded), spread in degrees, looping.</summary>
public readonly record struct AudioPlayback(float Volume, float Pitch, float Spread, bool Loop);
