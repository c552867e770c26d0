namespace Fletch.Engine.UI;

/// <summary>Receives pointer click events from the UI system.</summary>
public interface IPointerClickHandler
{
    /// <summary>A press began and ended over this object.</summary>
    void OnPointerClick(PointerEvent pointer);
}
