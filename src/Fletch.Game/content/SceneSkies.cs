using Fletch.Engine.Rendering;

namespace Fletch.Game.Content;

/// <summary>The scenery scene's two skies.</summary>
public static class SceneSkies
{
    /// <summary>A clear summer afternoon: deep blue overhead, warm haze at the horizon.</summary>
    public static Sky Summer() => Sky.Gradient(new Color(0.33f, 0.56f, 0.9f), new Color(0.95f, 0.87f, 0.72f), new Color(0.55f, 0.5f, 0.4f));

    /// <summary>A pale winter day: grey-blue overhead, white haze at the horizon.</summary>
    public static Sky Winter() => Sky.Gradient(new Color(0.56f, 0.64f, 0.75f), new Color(0.9f, 0.92f, 0.95f), new Color(0.72f, 0.74f, 0.78f));
}
