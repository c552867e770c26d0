namespace Fletch.Engine.UI;

/// <summary>Receives the pointer's movement while a press that began on this object is held.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent pointer);
}
