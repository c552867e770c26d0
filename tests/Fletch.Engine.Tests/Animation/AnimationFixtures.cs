using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;

namespace Fletch.Engine.Tests.Animation;

// Receives clip events by name and notes them in order.
public sealed class EventNotes : Behaviour
{
    public List<string> notes = [];

    public void Step(int value) => notes.Add($"Step{value}");

    public void Shout() => notes.Add("Shout");
}

// Stands in for UI components: members of the kinds clips drive.
public sealed class PanelLook : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public Color tint = Color.White;
    public Vector2 Offset { get; set; }
    public int Count { get; set; } // not a type clips can drive
}

// Members declared on a base type and fields of every kind, for clips that drive them.
public class GlowBase : Behaviour
{
    public float glow;
    public Vector3 Drift { get; set; }
}

public sealed class GlowLook : GlowBase
{
    public Vector3 sway;
    public Vector4 mix;
}
