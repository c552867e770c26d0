using System.Globalization;
using Fletch.Engine.Core;
using Fletch.Engine.UI;
using Fletch.Game.Content;

namespace Fletch.Game.Level;

/// <summary>
/// Counts the level's time down in minutes and seconds and shows it. It stops for good once the
/// hub reports the level over; a new minute starts at 59. The hub's time check reads the fields.
/// </summary>
public sealed class CountdownTimer : Behaviour
{
    public TextElement? timerText;
    public float Minutes;
    public float Seconds = 59f;
    public GameManager? gameManager;

    /// <summary>The text last shown, e.g. "1:05".</summary>
    public string Shown { get; private set; } = "";

    protected override void OnStart() => gameManager = FindWithTag(Tags.GameManager)?.GetComponent<GameManager>();

    protected override void OnFrame()
    {
        float s = Seconds;
        if (gameManager is { isGameOver: false })
        {
            if (s <= 0f)
            {
                Seconds = 59f;
                if (Minutes >= 1f)
                {
                    Minutes -= 1f;
                    s = 59f;
                }
                else
                {
                    Seconds = 0f;
                    Minutes = 0f;
                    s = 0f;
                }
            }
            else
            {
                s -= Clock.DeltaTime;
                Seconds = s;
            }
        }
        // The text is rebuilt only when the second it shows changes.
        var key = (Rounded(Minutes), Rounded(Seconds), MathF.Round(s, MidpointRounding.ToEven) <= 9f);
        if (key != shownKey || Shown.Length == 0)
        {
            shownKey = key;
            Shown = Format(Minutes, Seconds, s);
        }
        if (timerText is not null) timerText.Text = Shown;
    }

    (float, float, bool) shownKey;

    static float Rounded(float v) => MathF.Max(MathF.Round(v, MidpointRounding.AwayFromZero), 0f);

    /// <summary>
    /// Minutes and seconds rounded half away from zero, with ":0" before seconds that round (half
    /// to even) to 9 or less. A value a hair below zero prints as 0, never "-0".
    /// </summary>
    public static string Format(float minutes, float seconds, float s)
    {
        float m = MathF.Round(minutes, MidpointRounding.AwayFromZero);
        float sec = MathF.Round(seconds, MidpointRounding.AwayFromZero);
        // Seconds may stand a hair below zero for a frame; never print a minus sign for it.
        m = MathF.Max(m, 0f);
        sec = MathF.Max(sec, 0f);
        string separator = MathF.Round(s, MidpointRounding.ToEven) <= 9f ? ":0" : ":";
        return m.ToString("0", CultureInfo.InvariantCulture) + separator + sec.ToString("0", CultureInfo.InvariantCulture);
    }
}
