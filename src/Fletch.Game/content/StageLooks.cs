using Fletch.Engine.Rendering;
using Fletch.Game.Level;

namespace Fletch.Game.Content;

/// <summary>
/// The times of day the stages are played in, all in the range's warm low-poly palette: a pale
/// sky fading to a warm horizon, fog in the horizon's colour, a soft sun from the upper left.
/// They differ in the height and warmth of the sun, the blue of the sky and the thickness of
/// the air; none is so dark or so foggy that a board at 40 m loses its rings.
/// </summary>
public static class StageLooks
{
    public sealed record Preset(string Name, Color Top, Color Horizon, Color Ground, float Fog, Color Ambient, Color Sun, float Intensity, float SunPitch, float SunYaw)
    {
        public void Apply(StageLook look)
        {
            look.skyTop = Top;
            look.skyHorizon = Horizon;
            look.skyGround = Ground;
            look.fogDensity = Fog;
            look.ambient = Ambient;
            look.sunColor = Sun;
            look.sunIntensity = Intensity;
            look.sunPitch = SunPitch;
            look.sunYaw = SunYaw;
        }
    }

    public static readonly Preset Dawn = new("dawn",
        new(0.5f, 0.6f, 0.8f), new(0.98f, 0.8f, 0.7f), new(0.55f, 0.5f, 0.45f), 0.014f,
        new(0.48f, 0.46f, 0.54f), new(1f, 0.84f, 0.7f), 0.9f, 16f, 60f);

    public static readonly Preset Morning = new("morning",
        new(0.4f, 0.62f, 0.9f), new(0.93f, 0.9f, 0.8f), new(0.55f, 0.52f, 0.42f), 0.008f,
        new(0.47f, 0.48f, 0.53f), new(1f, 0.95f, 0.86f), 1f, 32f, 50f);

    public static readonly Preset Noon = new("noon",
        new(0.33f, 0.57f, 0.92f), new(0.88f, 0.9f, 0.88f), new(0.56f, 0.53f, 0.44f), 0.006f,
        new(0.45f, 0.46f, 0.5f), new(1f, 0.97f, 0.9f), 0.95f, 55f, 30f);

    public static readonly Preset Afternoon = new("afternoon",
        Palette.SkyTop, Palette.SkyHorizon, Palette.SkyGround, 0.009f,
        Palette.Ambient, Palette.Sunlight, 1.05f, 46f, 38f);

    public static readonly Preset GoldenHour = new("golden hour",
        new(0.42f, 0.52f, 0.78f), new(1f, 0.74f, 0.48f), new(0.55f, 0.46f, 0.36f), 0.011f,
        new(0.47f, 0.43f, 0.46f), new(1f, 0.8f, 0.56f), 1f, 20f, 28f);

    public static readonly Preset Dusk = new("dusk",
        new(0.33f, 0.37f, 0.62f), new(0.96f, 0.62f, 0.48f), new(0.45f, 0.38f, 0.34f), 0.013f,
        new(0.44f, 0.4f, 0.5f), new(1f, 0.7f, 0.52f), 0.85f, 9f, 20f);

    public static readonly Preset Overcast = new("overcast",
        new(0.6f, 0.65f, 0.72f), new(0.86f, 0.86f, 0.83f), new(0.55f, 0.54f, 0.5f), 0.015f,
        new(0.54f, 0.55f, 0.58f), new(0.92f, 0.92f, 0.9f), 0.75f, 52f, 40f);

    public static readonly Preset Mist = new("mist",
        new(0.66f, 0.7f, 0.76f), new(0.9f, 0.89f, 0.85f), new(0.6f, 0.6f, 0.56f), 0.024f,
        new(0.55f, 0.56f, 0.6f), new(0.95f, 0.92f, 0.85f), 0.8f, 30f, 45f);
}
