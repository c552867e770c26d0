namespace Fletch.Engine.Rendering;

/// <summary>Something drawn flat over the 3D view each frame, in the order overlays were added.</summary>
public interface IOverlay
{
    void Draw(IPainter2D painter);
}
