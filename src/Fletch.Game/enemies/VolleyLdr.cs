using Fletch.Engine.Core;
using Fletch.Engine.Gui;
using Fletch.Engine.Physics;
using Fletch.Game.Content;

namespace Fletch.Game.Enemies;

/// <summary>
/// The formation's trigger volume: when the player walks in, the formation object appears and a
/// box says "ARCHERS FORMED AND READY"; when the player walks out (or stops being there, switched
/// off with a results panel or a pause), the formation is dismissed.
/// </summary>
public sealed class VolleyLdr : Behaviour
{
    public const string ReadyText = "ARCHERS FORMED AND READY";

    /// <summary>The formation object, inactive until the player enters.</summary>
    public SceneObject? volleyLdr;

    bool formUp;

    public bool FormUp => formUp;

    /// <summary>The box's screen rectangle (immediate-mode pixels from the top-left): left 100 px before the centre, 300 × 100.</summary>
    public static GuiRect BoxRect(int screenWidth, int screenHeight) =>
        new(screenWidth / 2 - 100, screenHeight / 2 - 100, 300, 100);

    protected override void OnCreate() => volleyLdr?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        volleyLdr?.SetActive(true);
        formUp = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag(Tags.Player)) return;
        volleyLdr?.SetActive(false);
        formUp = false;
    }

    protected override void OnImmediateGui()
    {
        if (!formUp) return;
        var gui = RequireWorld().Gui;
        gui.Box(BoxRect(gui.ScreenWidth, gui.ScreenHeight), ReadyText);
    }
}
