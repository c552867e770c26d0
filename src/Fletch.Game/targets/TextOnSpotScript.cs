using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.UI;

namespace Fletch.Game.Targets;

/// <summary>
/// A floating label: shows <see cref="displayText"/>, or "+" and <see cref="displayPoints"/> when
/// those are above 0, drifts up at <see cref="speed"/> and removes its object after
/// <see cref="destroyAfter"/> seconds. The label is the first plain text label on the object or
/// under it; without one it still goes on time. The points' text is built only when the points
/// change, so a label that floats for a second allocates once.
/// </summary>
public sealed class TextOnSpotScript : Behaviour
{
    public string? displayText;
    public int displayPoints;

    /// <summary>Upward drift, units per second; none at 0 or less.</summary>
    public float speed;

    /// <summary>Lifetime, seconds.</summary>
    public float destroyAfter;

    public PlainTextLabel? textLabel;

    float timer;
    int shownPoints;
    string? pointsText;

    protected override void OnStart()
    {
        timer = destroyAfter;
        textLabel = GetComponentInChildren<PlainTextLabel>();
    }

    protected override void OnFrame()
    {
        float dt = Clock.DeltaTime;
        timer -= dt;
        if (timer < 0f) Destroy(SceneObject);

        if (textLabel is not null)
        {
            if (displayPoints > 0)
            {
                if (pointsText is null || shownPoints != displayPoints)
                {
                    shownPoints = displayPoints;
                    pointsText = "+" + displayPoints.ToString(CultureInfo.InvariantCulture);
                }
                textLabel.Text = pointsText;
            }
            else if (!string.IsNullOrEmpty(displayText)) textLabel.Text = displayText;
        }

        if (speed > 0f) Transform.Position += System.Numerics.Vector3.UnitY * (speed * dt);
    }
}
