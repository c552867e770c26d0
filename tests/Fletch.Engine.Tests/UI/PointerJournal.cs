/*
 * Records the order of pointer events for tests to compare with an expected list; the handlers all
 * go through Note, which prefixes the object's name.
 */
using Fletch.Engine.Core;
using Fletch.Engine.UI;

namespace Fletch.Engine.Tests.UI;

// Writes every pointer event it receives as "name.event" into a shared list.
public sealed class PointerJournal : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>
    /// Assign another journal's list here to interleave events from several objects.
    /// </summary>
    public List<string> lines = [];

    void Note(string what) => lines.Add($"{Name}.{what}");

    public void OnPointerEnter(PointerEvent pointer) => Note("enter");
    public void OnPointerExit(PointerEvent pointer) => Note("exit");
    public void OnPointerDown(PointerEvent pointer) => Note("down");
    public void OnPointerUp(PointerEvent pointer) => Note("up");
    public void OnPointerClick(PointerEvent pointer) => Note("click");
}
