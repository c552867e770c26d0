using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Game.Content;
using Fletch.Game.Frontend;

namespace Fletch.Game.Presentation;

/// <summary>
/// Keeps the colour grade in the pipeline while its scene runs and picks its strip from the
/// menu's camera-effects setting: "effects" 1 the warm late-afternoon grade (the cool winter one
/// while the scene shows its <see cref="winterSky"/>), anything else (a first launch included) the
/// neutral one. The setting is read every frame, so a change in the
/// menu shows at once; the strip is swapped through a settings change, so the pass is rebuilt
/// and the strip converted only then.
/// </summary>
public sealed class CameraEffects : Behaviour
{
    public const string ObjectName = "CameraEffects";

    public Texture2D? neutralLut;
    public Texture2D? effectsLut;

    /// <summary>A sky under which effects use <see cref="winterLut"/> instead; none in most scenes.</summary>
    public Sky? winterSky;

    public Texture2D? winterLut;

    /// <summary>2 for the atlas, 3 for the volume.</summary>
    public int lutDimension = 2;

    MobileLutFeature? feature;
    Texture2D? applied;

    /// <summary>The grade this component keeps in the pipeline; null while disabled.</summary>
    public MobileLutFeature? Feature => feature;

    /// <summary>Adds the grade to a scene that is being built; a scene that added its own keeps it.</summary>
    public static CameraEffects AddTo(World world) =>
        world.FindObjectOfType<CameraEffects>(includeInactive: true) ?? world.CreateObject(ObjectName).AddComponent<CameraEffects>();

    /// <summary>The strip the setting and the sky ask for at this moment.</summary>
    public Texture2D? Wanted()
    {
        if (Settings.GetInt(SettingsKeys.Effects) != 1) return neutralLut;
        return winterSky is not null && ReferenceEquals(RequireWorld().Rendering.Settings.Sky, winterSky) ? winterLut ?? effectsLut : effectsLut;
    }

    protected override void OnCreate()
    {
        neutralLut ??= LutStrips.Neutral();
        effectsLut ??= LutStrips.Warm();
    }

    protected override void OnEnable()
    {
        var world = RequireWorld();
        feature = new MobileLutFeature(world.Log, "ColourGrade");
        feature.settings.blitMaterial = GradingShader.CreateMaterial();
        feature.settings.lutDimension = lutDimension;
        applied = Wanted();
        feature.settings.SourceLut = applied;
        world.Rendering.Pipeline.AddFeature(feature);
    }

    protected override void OnDisable()
    {
        if (feature is null) return;
        RequireWorld().Rendering.Pipeline.RemoveFeature(feature);
        feature.Pass?.Release();
        feature = null;
    }

    protected override void OnLateFrame()
    {
        if (feature is null) return;
        var wanted = Wanted();
        if (ReferenceEquals(wanted, applied)) return;
        applied = wanted;
        feature.settings.SourceLut = wanted;
        feature.SettingsChanged();
    }
}
