using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>
/// Every colour the game's models, props and skies are painted in, each written here once. The
/// ranges share the dusk sky and the field colours; the menu's backdrop has its own, a little
/// warmer, so it reads as a different hour of the same place.
/// </summary>
public static class Palette
{
    // ---- the late-afternoon sky of the practice range and the level's range
    public static readonly Color SkyTop = new(0.42f, 0.62f, 0.88f);
    public static readonly Color SkyHorizon = new(0.97f, 0.85f, 0.67f);
    public static readonly Color SkyGround = new(0.55f, 0.5f, 0.4f);
    public static readonly Color Sunlight = new(1f, 0.93f, 0.8f);
    public static readonly Color Ambient = new(0.46f, 0.47f, 0.52f);

    // ---- the menu backdrop's sky, closer to sunset
    public static readonly Color MenuSkyTop = new(0.36f, 0.55f, 0.84f);
    public static readonly Color MenuSkyHorizon = new(0.98f, 0.8f, 0.58f);
    public static readonly Color MenuSunlight = new(1f, 0.9f, 0.74f);
    public static readonly Color MenuAmbient = new(0.47f, 0.46f, 0.5f);

    // ---- ground, wood, stone and plants
    public static readonly Color Grass = new(0.55f, 0.63f, 0.3f);
    public static readonly Color MenuGrass = new(0.53f, 0.6f, 0.28f);
    public static readonly Color Wood = new(0.55f, 0.36f, 0.2f);
    public static readonly Color Straw = new(0.86f, 0.74f, 0.42f);
    public static readonly Color Stone = new(0.58f, 0.57f, 0.55f);
    public static readonly Color Leaves = new(0.33f, 0.5f, 0.24f);
    public static readonly Color MenuLeaves = new(0.32f, 0.48f, 0.23f);
    public static readonly Color Rope = new(0.8f, 0.72f, 0.55f);
    public static readonly Color Cloth = new(0.82f, 0.2f, 0.14f);
    public static readonly Color Iron = new(0.3f, 0.28f, 0.26f);
    public static readonly Color Paint = new(0.98f, 0.93f, 0.8f);
    public static readonly Color MarkerRed = new(0.86f, 0.1f, 0.08f);

    // ---- the bow and the arrow
    public static readonly Color LimbWood = new(0.62f, 0.38f, 0.18f);
    public static readonly Color RiserWood = new(0.36f, 0.2f, 0.11f);
    public static readonly Color Grip = new(0.16f, 0.12f, 0.1f);
    public static readonly Color StringColor = new(0.93f, 0.9f, 0.82f);
    public static readonly Color Shaft = new(0.78f, 0.62f, 0.4f);
    public static readonly Color Steel = new(0.55f, 0.57f, 0.6f);
    public static readonly Color Vane = new(0.9f, 0.2f, 0.14f);
    public static readonly Color VaneCock = new(0.97f, 0.95f, 0.9f);

    // ---- the scoring boards' rings
    public static readonly Color RingGold = new(0.98f, 0.8f, 0.18f);
    public static readonly Color RingRed = new(0.86f, 0.17f, 0.12f);
    public static readonly Color RingBlue = new(0.18f, 0.42f, 0.82f);
    public static readonly Color RingBlack = new(0.12f, 0.12f, 0.13f);
    public static readonly Color RingWhite = new(0.95f, 0.95f, 0.92f);

    // ---- the painted practice stands of the demo range and the menu backdrop
    public static readonly Color StandGold = new(0.98f, 0.8f, 0.2f);
    public static readonly Color StandRed = new(0.85f, 0.18f, 0.12f);
    public static readonly Color StandBlue = new(0.2f, 0.42f, 0.8f);
    public static readonly Color StuckShaft = new(0.45f, 0.3f, 0.18f);
    public static readonly Color StuckFletching = new(0.95f, 0.94f, 0.9f);

    // ---- the screens
    /// <summary>Captions and hints: a soft grey-blue that reads on the dark panels without competing with the values.</summary>
    public static readonly Color SoftText = new(0.82f, 0.85f, 0.9f);
}
