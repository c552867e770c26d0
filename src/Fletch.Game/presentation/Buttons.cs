using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Game.Presentation;

/// <summary>
/// The tree showcase: each handler places the viewer camera for its tree, sets the summer or the
/// winter sky, straightens the tree and shows it alone.
/// </summary>
public sealed class Buttons : Behaviour
{
    public Camera? _camera;
    public SceneObject? ash, aspen, fir, old, pine, plane, poplar, willow, winter_fir, winter_pine;

    /// <summary>The summer and the winter sky.</summary>
    public Sky? sky01, sky02;

    /// <summary>Where each handler puts the camera, in the handlers' order (ash first).</summary>
    public static readonly Vector3[] CameraPositions =
    [
        new(77.24f, 19f, -12f), new(75.95f, 15.3f, 2.67f), new(75.95f, 19.97f, -4.05f), new(75.95f, 15.07f, -9.3f),
        new(71.94f, 21.5f, -12.9f), new(66.47f, 14.4f, 1.66f), new(63.8f, 20.6f, -3.89f), new(77.24f, 18.4f, -12f),
        new(75.95f, 16.03f, 0f), new(71.94f, 21.5f, -12.9f),
    ];

    public void Ash() => Show(ash, 0, sky01);
    public void Aspen() => Show(aspen, 1, sky01);
    public void Fir() => Show(fir, 2, sky01);
    public void Old() => Show(old, 3, sky01);
    public void Pine() => Show(pine, 4, sky01);
    public void Plane() => Show(plane, 5, sky01);
    public void Poplar() => Show(poplar, 6, sky01);
    public void Willow() => Show(willow, 7, sky01);
    public void Winterfir() => Show(winter_fir, 8, sky02);
    public void WinterPine() => Show(winter_pine, 9, sky02);

    void Show(SceneObject? model, int entry, Sky? sky)
    {
        if (_camera is not null) _camera.Transform.Position = CameraPositions[entry];
        if (sky is not null) RequireWorld().Rendering.Settings.Sky = sky;
        if (model is not null) model.Transform.Rotation = Quaternion.Identity;
        SceneObject?[] models = [ash, aspen, fir, old, pine, plane, poplar, willow, winter_fir, winter_pine];
        foreach (var m in models)
            if (m is not null && !ReferenceEquals(m, model)) m.SetActive(false);
        model?.SetActive(true);
    }
}
