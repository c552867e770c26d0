/*
 * Places clouds by sines of their index instead of random numbers, so equal arguments give the
 * same layout on each call. Build gives each cloud a parent object holding its drift and wrap
 * limits, and the puffs hang beneath it as children.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Presentation;

namespace Fletch.Game.Content;

/// <summary>Fair-weather clouds: clumps of flattened low-poly puffs that drift with the wind and come round again.</summary>
public static class Clouds
{
    /// <summary>A band of clouds spread along x around <paramref name="centre"/>, each drifting at <paramref name="wind"/>.</summary>
    public static void Build(World world, Vector3 centre, Vector3 wind, int count = 9, float span = 700f)
    {
        // One unit sphere serves all the puffs; their size and flattening come from LocalScale.
        var puff = MeshBuilder.Sphere(1f, 4, 9);
        var white = new Material(new Color(0.93f, 0.94f, 0.96f)) { Name = "Cloud", Emission = new Color(0.42f, 0.42f, 0.44f) };
        for (int i = 0; i < count; i++)
        {
            var cloud = world.CreateObject("Cloud");
            // Middle of slot i: with centre.X 0 and the defaults, i = 0 gives -350 + 38.9 =
            // -311.1, and i = 4 gives 0.
            float x = centre.X - span / 2f + (i + 0.5f) * span / count;
            float z = centre.Z + 60f * MathF.Sin(i * 2.1f);
            cloud.Transform.Position = new Vector3(x, centre.Y + 12f * MathF.Cos(i * 1.3f), z);
            cloud.AddComponent<Movement>(m => m.movementVector = wind);
            cloud.AddComponent<WrapAround>(w => { w.minX = centre.X - span / 2f; w.maxX = centre.X + span / 2f; });
            int puffs = 4 + i % 3;
            for (int k = 0; k < puffs; k++)
            {
                var part = world.CreateObject("Puff", cloud.Transform);
                // Abs keeps the size within 9 to 14.
                float size = 9f + 5f * MathF.Abs(MathF.Sin(i * 3.7f + k * 1.9f));
                // Four puffs sit at x -20, -10, 0 and 10.
                part.Transform.LocalPosition = new Vector3((k - puffs / 2f) * 10f, size * 0.25f * MathF.Sin(k * 2.3f + i), 6f * MathF.Cos(k * 1.7f));
                part.Transform.LocalScale = new Vector3(size * 1.3f, size * 0.5f, size);
                part.AddComponent<MeshRenderer>(r => { r.Mesh = puff; r.Material = white; });
            }
        }
    }
}
