namespace Fletch.Engine.UI;

/// <summary>Receives pointer exit events from the UI system.</summary>
public interface IPointerExitHandler
{
    /// <summary>The pointer left this object and its descendants.</summary>
    void OnPointerExit(PointerEvent pointer);
}
