namespace Fletch.Game.Content;

/// <summary>One stage as the stage list shows it: its number (1 to 20), its title and the kinds of target it holds.</summary>
public sealed record StageInfo(int Number, string Title, string Kinds);
