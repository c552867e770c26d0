using Fletch.Engine.Core;

namespace Fletch.Game.Presentation;

/// <summary>Sends a drifting object back to the start of its band along x when it passes the end, so a sky never empties.</summary>
public sealed class WrapAround : Behaviour
{
    public float minX = -300f;
    public float maxX = 400f;

    protected override void OnLateFrame()
    {
        var p = Transform.Position;
        if (p.X <= maxX || maxX <= minX) return;
        p.X -= maxX - minX;
        Transform.Position = p;
    }
}
