using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Bow;

namespace Fletch.Game.Content;

/// <summary>
/// A balance board on a stone pivot that rolls with the device's sideways tilt
/// (<see cref="TiltControl"/>; on the desktop J and L tilt the simulated accelerometer), with a
/// pennant on top so the roll reads from afar, and a sign saying how to tilt it.
/// </summary>
public static class TiltingProp
{
    public static TiltControl Build(World world, Vector3 foot, float yaw = 0f)
    {
        var prop = world.CreateObject("BalanceBoard");
        prop.Transform.Position = foot;
        prop.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        RangeProps.Part(prop, "Pivot", MeshBuilder.Cone(0.45f, 0.9f, 8), Palette.Stone, new Vector3(0f, 0.45f, 0f), Quaternion.Identity);

        var plank = prop.AddChild("BalancePlank", new Vector3(0f, 0.95f, 0f));
        RangeProps.Part(plank, "Board", MeshBuilder.Box(new Vector3(3f, 0.12f, 0.6f)), Palette.Wood, Vector3.Zero, Quaternion.Identity);
        RangeProps.Part(plank, "Stripe", MeshBuilder.Box(new Vector3(0.12f, 0.125f, 0.61f)), Palette.Paint, Vector3.Zero, Quaternion.Identity);
        RangeProps.Part(plank, "Mast", MeshBuilder.Cylinder(0.03f, 1.2f, 6), Palette.RiserWood, new Vector3(0f, 0.66f, 0f), Quaternion.Identity);
        RangeProps.Part(plank, "Pennant", MeshBuilder.Extrusion([new(0f, 0f), new(0.5f, 0.16f), new(0f, 0.32f)], 0.02f), Palette.Cloth,
            new Vector3(0.03f, 0.94f, 0f), Quaternion.Identity);
        foreach (float x in new[] { -1.3f, 1.3f })
            RangeProps.Part(plank, "Weight", MeshBuilder.Sphere(0.16f, 4, 8), Palette.Iron, new Vector3(x, 0.2f, 0f), Quaternion.Identity);

        var sign = prop.AddChild("Sign", new Vector3(0f, 0.25f, -0.75f));
        sign.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        sign.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Text("TILT  J / L", 0.16f);
            r.Material = Materials.Solid(Palette.Paint, "Sign");
        });

        return plank.AddComponent<TiltControl>(t =>
        {
            t.TiltLimit = 1.4f; // the keys tilt to 45°: sin 45° / 1.4 of the full 90° roll, about 45°
            t.iPhoneTiltSmoothing = 8f;
        });
    }
}
