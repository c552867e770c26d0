namespace Fletch.Engine.UI;

/// <summary>Receives pointer enter events from the UI system.</summary>
public interface IPointerEnterHandler
{
    /// <summary>The pointer came over this object or one of its descendants.</summary>
    void OnPointerEnter(PointerEvent pointer);
}
