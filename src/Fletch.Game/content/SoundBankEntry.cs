using Fletch.Engine.Audio;

namespace Fletch.Game.Content;

/// <summary>
/// One sound of the bank and the length it is meant to have: a one-shot between
/// <see cref="MinSeconds"/> and <see cref="MaxSeconds"/>, or a loop of about that length.
/// </summary>
public sealed record SoundBankEntry(string Name, AudioClip Clip, float MinSeconds, float MaxSeconds, bool Loops = false);
