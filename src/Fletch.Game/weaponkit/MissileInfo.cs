namespace Fletch.Game.Weaponkit;

/// <summary>What a weapon hands a new missile: its push, penetration budget, inaccuracy and speed.</summary>
[Fletch.Engine.Core.CloneAsValue]
public sealed class MissileInfo
{
    public float impactForce;
    public float maxPenetration;
    public float maxspread;
    public float speed;
}
