using System.Numerics;
using Fletch.Engine.Core;

namespace Fletch.Engine.Rendering;

/// <summary>A light shining along its object's forward axis. The renderer uses the first enabled directional light as the sun.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);

    public float Intensity { get; set; } = 1f;

    /// <summary>The way the light travels, in world axes.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => World!.Rendering.Add(this);

    protected override void OnDisable() => World!.Rendering.Remove(this);
}
