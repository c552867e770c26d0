namespace Fletch.Engine.UI;

/// <summary>Receives pointer up events from the UI system.</summary>
public interface IPointerUpHandler
{
    /// <summary>The press that began on this object ended, wherever the pointer is now.</summary>
    void OnPointerUp(PointerEvent pointer);
}
