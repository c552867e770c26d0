using Fletch.Engine.Core;

namespace Fletch.Game.Arrows;

/// <summary>
/// The player's quiver count, and the flag the physics bow obeys: once any quiver's count is 0
/// (or below, which is put back to 0) <see cref="canFire"/> turns false and stays false for the
/// rest of the run; raising the count again does not bring it back.
/// </summary>
public class AmmoCnt : Behaviour
{
    // Kept as "ran dry" so that a fresh run starts at the flag's default, true.
    static readonly ClassWide<bool> ranDry = ClassWide<bool>.ForWorld();

    /// <summary>Arrows left; lowered by whoever spends them.</summary>
    public int arrowQuiver = 1;

    /// <summary>False once any quiver has run out; nothing sets it back to true.</summary>
    public static bool canFire
    {
        get => !ranDry.Value;
        set => ranDry.Value = !value;
    }

    protected override void OnFrame()
    {
        if (arrowQuiver < 0) arrowQuiver = 0;
        // Written into this quiver's own world, whichever world the thread last ran.
        if (arrowQuiver == 0) ranDry.Set(RequireWorld(), true);
    }
}
