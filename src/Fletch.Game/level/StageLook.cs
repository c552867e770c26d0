using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Level;

/// <summary>
/// The time of day of one stage, carried on its level template: when the level is spawned it
/// sets the range's sky, fog and ambient light and turns and tints the sun (the scene object
/// "Sun"). Every stage shares the one range, so each carries its own look and none inherits
/// the last one's.
/// </summary>
public sealed class StageLook : Behaviour
{
    public Color skyTop;
    public Color skyHorizon;
    public Color skyGround;
    public float fogDensity;
    public Color ambient;
    public Color sunColor;
    public float sunIntensity;

    /// <summary>Height of the sun above the horizon in degrees (the light looks down by this much).</summary>
    public float sunPitch;

    /// <summary>Bearing the light shines towards, in degrees (positive turns it to the right).</summary>
    public float sunYaw;

    protected override void OnEnable()
    {
        var world = RequireWorld();
        var settings = world.Rendering.Settings;
        settings.Sky = Sky.Gradient(skyTop, skyHorizon, skyGround);
        settings.FogColor = skyHorizon;
        settings.FogDensity = Math.Clamp(fogDensity, 0f, 0.05f);
        settings.AmbientColor = ambient;
        if (FindObject("Sun") is not { } sun) return;
        sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, sunPitch * MathF.PI / 180f)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, sunYaw * MathF.PI / 180f);
        if (sun.GetComponent<Light>() is { } light)
        {
            light.Color = sunColor;
            light.Intensity = sunIntensity;
        }
    }
}
