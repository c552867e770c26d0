namespace Fletch.Engine.UI;

/// <summary>Receives pointer down events from the UI system.</summary>
public interface IPointerDownHandler
{
    /// <summary>A press began over this object (the nearest object under the pointer that handles it).</summary>
    void OnPointerDown(PointerEvent pointer);
}
