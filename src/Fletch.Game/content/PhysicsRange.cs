/*
 * Builds a shooting lane as one object tree: Build places and turns a root, then hangs the ground,
 * wall, butts, pot and loose pieces under it in lane-local coordinates, x across and z downrange.
 * Solid makes a plain box whose mesh and collider share one object. The wall, pot and butt faces
 * instead keep tag and collider on a parent object and hang their visible pieces below it. No
 * state is kept between calls; the caller gets the root.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// The lane the physics bow shoots down, from <c>origin</c> along its +Z (turned by <c>yaw</c>): a mown strip ("Terrain"),
/// two straw butts with painted faces ("Target"), a plank wall at the end ("Wooden"), a clay pot
/// on a post ("Pottery"), a loose crate (it has a rigid body, so arrows stick and shove it), and
/// an untagged stone block, off which arrows glance and fall.
/// </summary>
public static class PhysicsRange
{
    /// <summary>
    /// Moves the wall and stretches the strip with it; the pot, crate and stone keep their own
    /// fixed depths.
    /// </summary>
    public const float WallDistance = 26f;
    /// <summary>
    /// Depth of the left butt; the right one stands 4 m further, at 18 m, so this plus 4 must stay
    /// below WallDistance.
    /// </summary>
    public const float ButtDistance = 14f;

    public static SceneObject Build(World world, Vector3 origin, float yaw = 0f)
    {
        var lane = world.CreateObject("PhysicsRange");
        lane.Transform.Position = origin;
        // Yaw comes in degrees; at 90 the lane's +Z points along world +X.
        lane.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);

        // 28 m long and centred at 13 m, so it runs from 1 m behind the origin to 1 m past the
        // wall's centre; its top is at y = 0.03.
        var strip = Solid(lane, "MownStrip", new Vector3(7f, 0.06f, WallDistance + 2f), Palette.Grass * 1.12f, new Vector3(0f, 0f, WallDistance / 2f));
        strip.Tag = Tags.Terrain;

        var wall = lane.AddChild("PlankWall", new Vector3(0f, 0f, WallDistance));
        wall.Tag = Tags.Wooden;
        wall.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(7f, 3.2f, 0.3f);
            // The wall's origin is at its foot, so the box is raised by half its height.
            c.Center = new Vector3(0f, 1.6f, 0f);
        });
        for (int i = 0; i < 7; i++)
        {
            // Planks are 0.96 m wide at 1 m spacing; alternating shades set them apart, and the
            // single collider also spans the 4 cm gaps.
            var shade = i % 2 == 0 ? Palette.Wood : Palette.Wood * 1.12f;
            RangeProps.Part(wall, "Plank", MeshBuilder.Box(new Vector3(0.96f, 3.2f, 0.3f)), shade, new Vector3(-3f + i, 1.6f, 0f), Quaternion.Identity);
        }
        RangeProps.Part(wall, "Rail", MeshBuilder.Box(new Vector3(7.2f, 0.16f, 0.12f)), Palette.RiserWood, new Vector3(0f, 2.6f, -0.2f), Quaternion.Identity);
        RangeProps.Part(wall, "Rail", MeshBuilder.Box(new Vector3(7.2f, 0.16f, 0.12f)), Palette.RiserWood, new Vector3(0f, 0.6f, -0.2f), Quaternion.Identity);

        Butt(lane, "ButtLeft", new Vector3(-2f, 0f, ButtDistance));
        Butt(lane, "ButtRight", new Vector3(2.2f, 0f, ButtDistance + 4f));

        var post = Solid(lane, "PotPost", new Vector3(0.16f, 1.1f, 0.16f), Palette.Wood, new Vector3(-2.8f, 0.55f, 9f));
        _ = post;
        // Starts at 1.1 m, the top of the post.
        var pot = lane.AddChild("ClayPot", new Vector3(-2.8f, 1.1f, 9f));
        pot.Tag = Tags.Pottery;
        pot.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(0.42f, 0.5f, 0.42f);
            c.Center = new Vector3(0f, 0.25f, 0f);
        });
        RangeProps.Part(pot, "Body", MeshBuilder.Lathe([new(0.12f, 0f), new(0.22f, 0.16f), new(0.2f, 0.34f), new(0.1f, 0.44f), new(0.12f, 0.5f)], 12),
            new Color(0.74f, 0.42f, 0.26f), Vector3.Zero, Quaternion.Identity);

        // Its underside is at 0.04, 1 cm above the strip, so the body does not start out
        // overlapping the ground.
        var crate = Solid(lane, "LooseCrate", new Vector3(0.8f, 0.8f, 0.8f), Palette.Straw * 0.85f, new Vector3(2.6f, 0.44f, 8f));
        crate.AddComponent<RigidBody>(b => b.Mass = 8f);

        Solid(lane, "StoneBlock", new Vector3(1.2f, 0.9f, 0.9f), Palette.Stone, new Vector3(-0.9f, 0.48f, 6f));
        return lane;
    }

    // A straw butt on two legs with painted rings, facing back down the lane.
    static void Butt(SceneObject lane, string name, Vector3 foot)
    {
        var butt = lane.AddChild(name, foot);
        var face = butt.AddChild("Face", new Vector3(0f, 1.25f, 0f));
        face.Tag = Tags.Target;
        face.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.3f, 1.3f, 0.45f));
        RangeProps.Part(face, "Straw", MeshBuilder.Box(new Vector3(1.3f, 1.3f, 0.45f)), Palette.Straw, Vector3.Zero, Quaternion.Identity);
        // Turns the cylinder's Y axis onto Z, so the discs face along the lane.
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        Color[] rings = [Palette.RingWhite, Palette.RingBlack, Palette.RingBlue, Palette.RingRed, Palette.RingGold];
        for (int i = 0; i < rings.Length; i++)
        {
            float radius = 0.6f - i * 0.12f;
            // Radii shrink from 0.6 to 0.12 while each disc sits 2 mm nearer the shooter, so the
            // smaller ones stay visible and do not flicker against those behind.
            RangeProps.Part(face, "Ring", MeshBuilder.Cylinder(radius, 0.01f, 20), rings[i], new Vector3(0f, 0f, -0.226f - i * 0.002f), upright);
        }
        foreach (float x in new[] { -0.45f, 0.45f })
            RangeProps.Part(butt, "Leg", MeshBuilder.Box(new Vector3(0.1f, 1.3f, 0.1f)), Palette.Wood, new Vector3(x, 0.6f, 0.3f), Quaternion.Identity);
    }

    /// <summary>
    /// The position is the box's centre, so a piece standing on the ground needs y of about half
    /// its height.
    /// </summary>
    static SceneObject Solid(SceneObject parent, string name, Vector3 size, Color color, Vector3 localPosition)
    {
        var obj = parent.AddChild(name, localPosition);
        obj.AddComponent<BoxCollider>(c => c.Size = size);
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Box(size);
            r.Material = Materials.Solid(color, name);
        });
        return obj;
    }
}
