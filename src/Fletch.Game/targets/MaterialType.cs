namespace Fletch.Game.Targets;

/// <summary>What a target is made of, as <see cref="IsTarget"/> records it.</summary>
public enum MaterialType
{
    wood = 0,
    rock = 1,
}
