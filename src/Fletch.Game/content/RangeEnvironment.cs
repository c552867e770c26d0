using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// The archery range around the level: the late-afternoon sky, sun and fog of the demo range,
/// rolling ground with a flat shooting field, a wall of straw bales behind the boards that
/// catches missed arrows, a rope line at the shooting spot, trees and rocks off to the sides.
/// Nothing stands between the shooting spot and the boards.
/// </summary>
public static class RangeEnvironment
{
    public static void Build(World world)
    {
        RangeOutdoors.DaySky(world, 0.009f);
        RangeOutdoors.Sun(world, 46f, 38f);
        RangeOutdoors.HillGround(world);
        // The field the arrows land in: flat where the range is, as the ground is.
        var field = world.CreateObject("Field");
        field.Transform.Position = new Vector3(0f, -0.5f, 40f);
        field.AddComponent<BoxCollider>(c => c.Size = new Vector3(160f, 1f, 200f));

        BuildBackstop(world, 46f);
        BuildRopeLine(world);

        Vector3[] trees =
        [
            new(-17f, 0f, 12f), new(-21f, 0f, 26f), new(-15f, 0f, 40f), new(18f, 0f, 9f), new(22f, 0f, 30f), new(16f, 0f, 44f),
            new(-8f, 0f, 58f), new(6f, 0f, 62f), new(-28f, 0f, 52f), new(30f, 0f, 56f), new(-12f, 0f, -8f), new(14f, 0f, -10f),
        ];
        foreach (var p in trees) RangeProps.Tree(world, p, Palette.Leaves);
        RangeProps.Rock(world, 0.9f, 7, new Vector3(-13f, 0.3f, 18f), new Vector3(1.4f, 0.7f, 1.1f));
        RangeProps.Rock(world, 0.6f, 6, new Vector3(12.5f, 0.2f, 22f), new Vector3(1f, 0.6f, 1.3f));
        RangeProps.Rock(world, 0.5f, 6, new Vector3(-5f, 0.15f, 6f), new Vector3(1.2f, 0.5f, 1f));

        var pole = RangeProps.Prop(world, "Flag Pole", MeshBuilder.Cylinder(0.05f, 5f, 6), Palette.Wood, new Vector3(9f, 2.5f, 14f));
        var flag = world.CreateObject("Pennant", pole.Transform);
        flag.Transform.LocalPosition = new Vector3(0.45f, 2.1f, 0f);
        flag.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Extrusion([new(-0.45f, 0.25f), new(0.55f, 0f), new(-0.45f, -0.25f)], 0.02f);
            r.Material = Materials.Solid(Palette.Cloth, "Pennant");
        });
    }

    // A row of straw bales, two high, across the far end of the field.
    static void BuildBackstop(World world, float z)
    {
        var wall = world.CreateObject("Backstop");
        wall.Transform.Position = new Vector3(0f, 0f, z);
        wall.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(44f, 2.2f, 1.2f);
            c.Center = new Vector3(0f, 1.1f, 0f);
        });
        var bale = MeshBuilder.Box(new Vector3(1.9f, 1.05f, 1.15f));
        for (int row = 0; row < 2; row++)
        {
            for (int i = 0; i < 22; i++)
            {
                float x = -21f + i * 2f + (row == 1 ? 1f : 0f);
                if (row == 1 && i == 21) continue;
                var piece = world.CreateObject("Bale", wall.Transform);
                piece.Transform.LocalPosition = new Vector3(x, 0.53f + row * 1.06f, (i * 7 + row * 3) % 5 * 0.04f);
                piece.Transform.LocalRotation = RangeProps.Turn(0f, ((i * 13 + row * 5) % 7 - 3) * 0.8f);
                var tint = ((i + row) % 3) switch { 0 => 1f, 1 => 0.93f, _ => 1.06f };
                piece.AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = bale;
                    r.Material = Materials.Solid(new Color(Palette.Straw.R * tint, Palette.Straw.G * tint, Palette.Straw.B * tint), "Straw");
                });
            }
        }
    }

    // Posts and a rope either side of the shooting spot, just in front of the archer.
    static void BuildRopeLine(World world)
    {
        var post = MeshBuilder.Box(new Vector3(0.1f, 0.9f, 0.1f));
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 4; i++)
            {
                float x = side * (2.2f + i * 2.5f);
                RangeProps.Prop(world, "Line Post", post, Palette.Wood, new Vector3(x, 0.45f, 1.2f));
                if (i < 3) RangeProps.Prop(world, "Rope", MeshBuilder.Box(new Vector3(2.5f, 0.03f, 0.03f)), Palette.Rope, new Vector3(x + side * 1.25f, 0.8f, 1.2f));
            }
        }
    }
}
