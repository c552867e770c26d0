namespace Fletch.Game.Hud;

/// <summary>
/// What a hit is worth: <see cref="HitPoints"/> for the hit itself plus a bonus for how quickly
/// the shot was drawn. The tiers are read top down; the first whose bound the draw time is within
/// pays its bonus. A draw of exactly 1.4 seconds still earns the top tier, one of exactly 2.2
/// seconds the bottom one.
/// </summary>
public static class SpeedBonus
{
    public const int HitPoints = 200;

    /// <summary>The bonus when the draw took longer than every tier allows.</summary>
    public const int SlowestBonus = 50;

    readonly record struct Tier(float Bound, bool BoundIncluded, int Bonus);

    static readonly Tier[] Tiers =
    [
        new(1.4f, BoundIncluded: true, 200),
        new(2.2f, BoundIncluded: false, 100),
    ];

    /// <summary>The speed bonus for a draw time in seconds: 200, 100 or 50.</summary>
    public static int BonusFor(float drawTime)
    {
        foreach (var tier in Tiers)
            if (tier.BoundIncluded ? drawTime <= tier.Bound : drawTime < tier.Bound) return tier.Bonus;
        return SlowestBonus;
    }

    /// <summary>The points a hit adds to the level's score: the hit and its speed bonus.</summary>
    public static int PointsFor(float drawTime) => HitPoints + BonusFor(drawTime);
}
