using System.Globalization;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Pool;
using Fletch.Engine.UI;

namespace Fletch.Game.Targets;

/// <summary>
/// A floating label: shows "+" and <see cref="displayPoints"/> when they are above 0, else
/// <see cref="displayText"/> when set (else the label keeps its text), drifts up at
/// <see cref="speed"/> and is removed once <see cref="destroyAfter"/> seconds have run out.
/// </summary>
public class TextOnSpotScript : Behaviour
{
    public string? displayText;
    public int displayPoints;

    /// <summary>Written after the points ("+500 gold"); none when null.</summary>
    public string? displaySuffix;
    public float speed;
    public float destroyAfter;
    public PlainTextLabel? textLabel;

    float timer;
    int shownPoints = int.MinValue; // the points the label's text was last built for

    /// <summary>Puts the text for the points (or the words) on the label now; a spawner calls it once it has set them.</summary>
    public void ShowText()
    {
        textLabel ??= GetComponentInChildren<PlainTextLabel>();
        if (textLabel is not null)
        {
            if (displayPoints > 0)
            {
                // Built only when the points change: the label is redrawn from the same string.
                if (shownPoints != displayPoints)
                {
                    shownPoints = displayPoints;
                    textLabel.Text = "+" + displayPoints.ToString(CultureInfo.InvariantCulture) + displaySuffix;
                }
            }
            else if (!string.IsNullOrEmpty(displayText))
            {
                textLabel.Text = displayText;
                shownPoints = int.MinValue;
            }
        }
    }

    // Labels come from the pool: a reused one builds its text again for the points it is given.
    protected override void OnEnable() => shownPoints = int.MinValue;

    protected override void OnStart()
    {
        timer = destroyAfter;
        textLabel = GetComponentInChildren<PlainTextLabel>();
        if (textLabel is null) Log.Error($"{Name}: TextOnSpotScript has no text label on its object or children");
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        timer -= dt;
        if (timer < 0f)
        {
            // Back to the pool (a label the pool did not make is destroyed).
            ObjectPool.Of(RequireWorld()).Despawn(SceneObject);
            return;
        }
        ShowText();
        if (speed > 0f) Transform.Translate(Vector3.UnitY * (speed * dt), Space.World);
    }
}
