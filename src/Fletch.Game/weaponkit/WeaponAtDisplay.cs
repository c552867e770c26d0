using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Weaponkit;

/// <summary>
/// A weapon on display: it spins about its own up axis, and its label reads red while anything
/// stands in its trigger (not only the player), black otherwise. The player's inventory reads
/// <see cref="weaponID"/> when the player walks in.
/// </summary>
public sealed class WeaponAtDisplay : Behaviour
{
    public int weaponID;
    public int rotationSpeed;
    public MeshRenderer? label;
    public Material? redFontMaterial;
    public Material? blackFontMaterial;

    protected override void OnPhysicsStep() =>
        Transform.Rotate(System.Numerics.Vector3.UnitY, rotationSpeed * Clock.DeltaTime, Space.Self);

    protected override void OnTriggerEnter(Collider other)
    {
        if (label is not null) label.Material = redFontMaterial;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (label is not null) label.Material = blackFontMaterial;
    }
}
