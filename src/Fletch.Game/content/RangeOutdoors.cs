using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>The late-afternoon sky, sun and rolling ground the daytime ranges share.</summary>
public static class RangeOutdoors
{
    /// <summary>The daytime sky and ambient light, with fog as thick as <paramref name="fogDensity"/>.</summary>
    public static void DaySky(World world, float fogDensity)
    {
        var settings = world.Rendering.Settings;
        settings.Sky = Sky.Gradient(Palette.SkyTop, Palette.SkyHorizon, Palette.SkyGround);
        settings.FogColor = Palette.SkyHorizon;
        settings.FogDensity = fogDensity;
        settings.AmbientColor = Palette.Ambient;
    }

    /// <summary>The sun ("Sun"), turned <paramref name="pitch"/>° down and <paramref name="yaw"/>° round.</summary>
    public static void Sun(World world, float pitch, float yaw)
    {
        var sun = world.CreateObject("Sun");
        sun.Transform.Rotation = RangeProps.Turn(pitch, yaw);
        sun.AddComponent<Light>(l => { l.Color = Palette.Sunlight; l.Intensity = 1.05f; });
    }

    /// <summary>The grass hills round a range ("Ground"), 160 × 200 m, flat where the range is.</summary>
    public static void HillGround(World world)
    {
        var ground = world.CreateObject("Ground");
        ground.Transform.Position = new Vector3(-80f, -0.02f, -40f);
        ground.AddComponent<Terrain>(t =>
        {
            t.Resolution = 41;
            t.Size = new Vector3(160f, 14f, 200f);
            t.Material = Materials.Solid(Palette.Grass, "Grass");
            t.SetHeights(0, 0, Scenery.Hills(41));
        });
    }
}
