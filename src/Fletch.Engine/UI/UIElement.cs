using Fletch.Engine.Core;

namespace Fletch.Engine.UI;

/// <summary>
/// Base of every UI component that needs its object's laid-out rectangle: graphics and
/// controls. The UI system writes the rectangle each time it lays a canvas out.
/// </summary>
public abstract class UIElement : Behaviour
{
    internal PixelRect screenRect;
    internal float scale = 1f;

    /// <summary>Pixels per canvas unit at the last layout (screen height ÷ 720 on a screen canvas).</summary>
    public float CanvasScale => scale;

    /// <summary>Whether a screen point (pixels from the bottom-left) lies inside the last layout.</summary>
    public bool ContainsScreenPoint(System.Numerics.Vector2 point) => screenRect.Contains(point);

    /// <summary>
    /// True when no fade group on this object or above it turns interaction off.
    /// </summary>
    public bool GroupsAllowInteraction
    {
        get
        {
            for (var t = SceneObject.Transform; t is not null; t = t.Parent)
            {
                var components = t.SceneObject.Components;
                for (int i = 0; i < components.Count; i++)
                    if (components[i] is FadeGroup { Enabled: true, Interactable: false } g && !g.IsDestroyed) return false;
            }
            return true;
        }
    }
}
