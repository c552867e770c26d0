using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// A mine-style cart on a track, both along +X. <see cref="BuildTrack"/> lays two steel rails
/// <see cref="Gauge"/> apart on wooden sleepers; <see cref="BuildCart"/> makes the cart: a
/// planked tub with iron rims on a chassis and four flanged wheels ("WheelFrontLeft" …) whose
/// centres sit so the wheels stand on the rails. Its clip player's "Roll" turns the wheels one
/// revolution per <see cref="RollSeconds"/> (a cart moving at <see cref="RollSpeed"/>).
/// </summary>
public static class CartModel
{
    public static readonly Color Steel = new(0.5f, 0.52f, 0.55f);
    public static readonly Color Sleeper = new(0.42f, 0.3f, 0.2f);
    public static readonly Color Plank = new(0.6f, 0.42f, 0.24f);
    public static readonly Color Iron = new(0.26f, 0.27f, 0.29f);

    public const float Gauge = 0.7f;
    public const float RailHeight = 0.1f;
    public const float WheelRadius = 0.16f;
    public const float RollSeconds = 1f;
    public static float RollSpeed => 2f * MathF.PI * WheelRadius / RollSeconds;

    static Mesh? sleeper, wheel, flange, hub, spoke, chassis, tubSide, tubEnd, tubFloor, rim, strap;

    public static SceneObject BuildTrack(SceneObject parent, float length, string name = "Track")
    {
        var track = ModelParts.Joint(parent, name, Vector3.Zero);
        sleeper ??= MeshBuilder.Box(new Vector3(0.16f, 0.06f, Gauge + 0.4f));
        var rail = MeshBuilder.Box(new Vector3(length, 0.06f, 0.05f));
        foreach (float side in new[] { 1f, -1f })
            ModelParts.Part(track, "Rail", rail, Steel, new Vector3(0f, RailHeight - 0.03f + 0.04f, Gauge / 2f * side));
        int count = Math.Max(2, (int)(length / 0.55f));
        for (int i = 0; i < count; i++)
            ModelParts.Part(track, "Sleeper", sleeper, Sleeper, new Vector3(-length / 2f + (i + 0.5f) * length / count, 0.03f, 0f));
        return track;
    }

    public static SceneObject BuildCart(SceneObject parent, string name = "Cart")
    {
        var cart = ModelParts.Joint(parent, name, Vector3.Zero);
        wheel ??= MeshBuilder.Cylinder(WheelRadius, 0.06f, 14);
        flange ??= MeshBuilder.Cylinder(WheelRadius + 0.025f, 0.015f, 14);
        hub ??= MeshBuilder.Cylinder(0.045f, 0.1f, 8);
        float axle = RailHeight + 0.04f + WheelRadius;
        foreach (var (label, x, z) in new[] { ("WheelFrontLeft", 0.38f, -1f), ("WheelFrontRight", 0.38f, 1f), ("WheelBackLeft", -0.38f, -1f), ("WheelBackRight", -0.38f, 1f) })
        {
            // Wheels turn about Z (the axle across the track); cylinders stand on Y, so a quarter turn about X.
            var w = ModelParts.Joint(cart, label, new Vector3(x, axle, Gauge / 2f * z));
            ModelParts.Part(w, "Tyre", wheel, Iron, Vector3.Zero, new Vector3(90f, 0f, 0f));
            ModelParts.Part(w, "Flange", flange, Iron, new Vector3(0f, 0f, -0.035f * z), new Vector3(90f, 0f, 0f));
            ModelParts.Part(w, "Hub", hub, Steel, new Vector3(0f, 0f, 0.03f * z), new Vector3(90f, 0f, 0f));
            ModelParts.Part(w, "Spoke", spoke ??= MeshBuilder.Box(new Vector3(WheelRadius * 1.7f, 0.03f, 0.07f)), Steel, Vector3.Zero);
        }
        chassis ??= MeshBuilder.Box(new Vector3(1.1f, 0.08f, Gauge + 0.1f));
        ModelParts.Part(cart, "Chassis", chassis, Iron, new Vector3(0f, axle + 0.06f, 0f));
        float floorY = axle + 0.12f, tubHeight = 0.5f;
        tubFloor ??= MeshBuilder.Box(new Vector3(1.2f, 0.05f, Gauge + 0.2f));
        tubSide ??= MeshBuilder.Box(new Vector3(1.3f, tubHeight, 0.05f));
        tubEnd ??= MeshBuilder.Box(new Vector3(0.05f, tubHeight, Gauge + 0.3f));
        rim ??= MeshBuilder.Box(new Vector3(1.34f, 0.04f, 0.07f));
        ModelParts.Part(cart, "Floor", tubFloor, Plank, new Vector3(0f, floorY, 0f));
        foreach (float side in new[] { 1f, -1f })
        {
            // Sides lean out a little, as a tub's do.
            ModelParts.Part(cart, "Side", tubSide, Plank, new Vector3(0f, floorY + tubHeight / 2f, (Gauge / 2f + 0.13f) * side), new Vector3(-8f * side, 0f, 0f));
            ModelParts.Part(cart, "End", tubEnd, Plank, new Vector3(0.63f * side, floorY + tubHeight / 2f, 0f), new Vector3(0f, 0f, 8f * side));
            ModelParts.Part(cart, "Rim", rim, Iron, new Vector3(0f, floorY + tubHeight, (Gauge / 2f + 0.165f) * side));
            ModelParts.Part(cart, "Strap", strap ??= MeshBuilder.Box(new Vector3(0.06f, tubHeight + 0.02f, Gauge + 0.42f)), Iron, new Vector3(0.3f * side, floorY + tubHeight / 2f, 0f));
        }
        cart.AddComponent<ClipPlayer>(p =>
        {
            p.PlayAutomatically = false;
            p.AddClip(Roll());
        });
        return cart;
    }

    /// <summary>One turn of every wheel, looping; rolling along +X turns a wheel clockwise seen from +Z (a turn of −Z).</summary>
    public static AnimationClip Roll()
    {
        var clip = new AnimationClip("Roll", RollSeconds, WrapMode.Loop);
        foreach (var wheelName in new[] { "WheelFrontLeft", "WheelFrontRight", "WheelBackLeft", "WheelBackRight" })
            clip.AnimateRotation(wheelName, [(0f, Vector3.Zero), (RollSeconds / 3f, new Vector3(0f, 0f, -120f)), (RollSeconds * 2f / 3f, new Vector3(0f, 0f, -240f)), (RollSeconds, new Vector3(0f, 0f, -360f))]);
        return clip;
    }
}
