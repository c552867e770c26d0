/*
 * Builds the demo's interface in one call: a canvas object, a panel on it, then the panel's
 * controls. The handlers sit in a DemoPanelActions component on the canvas object, added first
 * because each control is bound to it by method name.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.UI;

namespace Fletch.Game.Demo;

/// <summary>A sample panel over the demo range: a title, three buttons, a slider and a toggle, each logging what it does.</summary>
public static class DemoPanel
{
    public static readonly Vector2 Anchor = new(1f, 0.5f);

    public static void Build(World world)
    {
        var root = world.CreateObject("DemoUI");
        UIFactory.AddCanvas(root);
        var actions = root.AddComponent<DemoPanelActions>();
        var panel = UIFactory.Panel(root, "SamplePanel", Anchor, new Vector2(360f, 430f), new Vector2(-32f, 0f));
        UIFactory.Label(panel, "Title", "Range", 40f, new Vector2(0.5f, 1f), new Vector2(320f, 56f), new Vector2(0f, -20f)).Color = UIFactory.Accent;
        string[] captions = ["Shoot", "Options", "Leave"];
        // Paired with captions by index, so both arrays must keep the same length and order.
        string[] methods = [nameof(DemoPanelActions.Shoot), nameof(DemoPanelActions.Options), nameof(DemoPanelActions.Leave)];
        for (int i = 0; i < captions.Length; i++)
        {
            // Rows step down from the panel's top by 68: offsets -96, -164 and -232, leaving 12
            // between buttons 56 high.
            UIFactory.Button(panel, captions[i] + "Button", captions[i], new Vector2(0.5f, 1f), new Vector2(280f, 56f), new Vector2(0f, -96f - i * 68f))
                .OnClick.Bind(actions, methods[i]);
        }
        // From here offsets count up from the bottom edge, so a shorter panel pushes these
        // controls towards the buttons.
        UIFactory.Label(panel, "WindCaption", "Wind", 20f, new Vector2(0.5f, 0f), new Vector2(280f, 26f), new Vector2(0f, 104f), TextAnchor.MiddleLeft);
        // Wind logs the value as a whole number: 3.4 gives "wind set to 3".
        UIFactory.Slider(panel, "WindSlider", 0f, 10f, 3f, new Vector2(0.5f, 0f), new Vector2(280f, 28f), new Vector2(0f, 74f))
            .OnValueChanged.Bind(actions, nameof(DemoPanelActions.Wind));
        UIFactory.Toggle(panel, "SightsToggle", "Sights", true, new Vector2(0.5f, 0f), new Vector2(280f, 36f), new Vector2(0f, 24f))
            .OnValueChanged.Bind(actions, nameof(DemoPanelActions.Sights));
    }
}
