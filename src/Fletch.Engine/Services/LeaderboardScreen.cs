using System.Globalization;
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Input;
using Fletch.Engine.Rendering;
using Fletch.Engine.UI;

namespace Fletch.Engine.Services;

/// <summary>
/// The local leaderboard screen: a panel over a dark backdrop listing the ten best scores of a
/// board with their players and dates. It opens when the game services are asked to show a
/// leaderboard (<see cref="GameServices.LeaderboardRequested"/>), reading the scores afresh each
/// time, and closes with its back control or Escape. A request for all leaderboards shows
/// <see cref="DefaultBoard"/>, or the first board that has scores when none is set.
/// Build one in code with <see cref="Build"/>; it listens while it is enabled.
/// </summary>
public sealed class LeaderboardScreen : Behaviour
{
    public const int RowCount = 10;
    const float FadeSeconds = 0.2f;

    static readonly Color Soft = new(0.82f, 0.85f, 0.9f);

    GameServices? services;
    float fadeLeft;
    readonly List<LeaderboardEntry> shown = [];

    /// <summary>The board a request for all leaderboards shows.</summary>
    public string DefaultBoard { get; set; } = "";

    /// <summary>Shows and hides the whole screen; the screen is hidden while its alpha is 0.</summary>
    public FadeGroup? Group { get; set; }

    public TextLabel? BoardLabel { get; set; }

    /// <summary>Shown in place of the rows while the board has no scores.</summary>
    public TextLabel? EmptyLabel { get; set; }

    public Button? BackButton { get; set; }

    /// <summary>The rows, best first; each row's labels are rank, player, score and date.</summary>
    public List<TextLabel[]> Rows { get; } = [];

    /// <summary>Each row's background stripe (null for a row without one); a row without a score shows none.</summary>
    public List<Image?> Stripes { get; } = [];

    /// <summary>Per row, the mark of what backs its score (see <see cref="GameServices.EntryMark"/>).</summary>
    public List<TextLabel> Marks { get; } = [];

    /// <summary>The board on the screen, or null before the first opening.</summary>
    public string? Board { get; private set; }

    /// <summary>What the last opening listed, best first.</summary>
    public IReadOnlyList<LeaderboardEntry> Entries => shown;

    public bool IsOpen => Group is { BlocksInput: true };

    protected override void OnEnable()
    {
        services = MobileServices.For(RequireWorld()).GameServices;
        services.LeaderboardRequested += Open;
    }

    protected override void OnDisable()
    {
        if (services is not null) services.LeaderboardRequested -= Open;
    }

    /// <summary>Fills the rows with the board's ten best scores as they are now and shows the screen.</summary>
    public void Open(string? board)
    {
        var games = services ?? MobileServices.For(RequireWorld()).GameServices;
        Board = board ?? ChooseBoard(games);
        shown.Clear();
        shown.AddRange(games.GetTopScores(Board, RowCount));
        if (BoardLabel is not null) BoardLabel.Text = Board.ToUpperInvariant();
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            bool filled = i < shown.Count;
            row[0].Text = filled ? (i + 1).ToString(CultureInfo.InvariantCulture) : "";
            row[1].Text = filled ? shown[i].Player : "";
            row[2].Text = filled ? shown[i].Score.ToString("N0", CultureInfo.InvariantCulture) : "";
            row[3].Text = filled ? shown[i].Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) : "";
            if (i < Stripes.Count && Stripes[i] is { } stripe) stripe.Enabled = filled;
            if (i < Marks.Count) Marks[i].Text = filled ? WithAssist(Mark(games, shown[i]), shown[i]) : "";
        }
        if (EmptyLabel is not null) EmptyLabel.Text = shown.Count == 0 ? "No scores yet: finish a run to set one." : "";
        if (Group is not null)
        {
            Group.Alpha = 0f;
            Group.BlocksInput = true;
            Group.Interactable = true;
        }
        fadeLeft = FadeSeconds;
    }

    /// <summary>What an entry played with an assist carries under its proof.</summary>
    public const string AssistedMark = "ASSISTED";

    static string WithAssist(string mark, LeaderboardEntry entry) =>
        !entry.Assisted ? mark : mark.Length == 0 ? AssistedMark : mark + "\n" + AssistedMark;

    // What backs a score (its replays verified, say), as the game services' mark source tells; a fault shows nothing.
    string Mark(GameServices games, LeaderboardEntry entry)
    {
        if (games.EntryMark is not { } mark) return "";
        try
        {
            return mark(entry) ?? "";
        }
        catch (Exception e)
        {
            Log.Error($"the leaderboard mark failed: {e.GetType().Name}: {e.Message}");
            return "";
        }
    }

    public void Close()
    {
        fadeLeft = 0f;
        if (Group is null) return;
        Group.Alpha = 0f;
        Group.BlocksInput = false;
    }

    string ChooseBoard(GameServices games)
    {
        if (DefaultBoard.Length > 0) return DefaultBoard;
        string? first = null;
        foreach (var name in games.Leaderboards)
            if (first is null || string.CompareOrdinal(name, first) < 0) first = name;
        return first ?? "";
    }

    protected override void OnFrame()
    {
        if (!IsOpen) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            // The back control's own bindings (a menu restoring its buttons) run as for a click.
            if (BackButton is not null) BackButton.Press();
            Close();
            return;
        }
        if (fadeLeft <= 0f || Group is null) return;
        // Real time: the screen may open while the game is paused.
        fadeLeft = MathF.Max(0f, fadeLeft - Clock.UnscaledDeltaTime);
        Group.Alpha = 1f - fadeLeft / FadeSeconds;
    }

    /// <summary>
    /// Builds a hidden screen on its own canvas, drawn over the canvases below
    /// <paramref name="sortOrder"/>: "LeaderboardScreen" with a dimmer, a panel "LeaderboardPanel", a title, the board's
    /// name, a header, ten rows "Row1".."Row10" and a "BackButton".
    /// </summary>
    public static LeaderboardScreen Build(World world, string defaultBoard = "", string title = "Leaderboard", int sortOrder = 10)
    {
        var root = world.CreateObject("LeaderboardScreen");
        UIFactory.AddCanvas(root, sortOrder);
        root.AddComponent<UIRect>().Stretch();
        var group = root.AddComponent<FadeGroup>(g =>
        {
            g.Alpha = 0f;
            g.BlocksInput = false;
        });
        // The backdrop takes every press, so nothing behind the screen answers while it is open; once
        // faded in it is opaque: light captions behind it showed through even a 97 % dimmer.
        var dim = root.AddChild("Dim");
        dim.AddComponent<UIRect>().Stretch();
        dim.AddComponent<Image>(i => i.Color = new Color(0.025f, 0.03f, 0.045f, 1f));

        var centre = new Vector2(0.5f, 0.5f);
        var top = new Vector2(0.5f, 1f);
        var panel = UIFactory.Panel(dim, "LeaderboardPanel", centre, new Vector2(700f, 640f));
        // Nearly opaque: ten rows of figures must not compete with what lies behind.
        panel.GetComponent<Image>()!.Color = UIFactory.PanelColor.WithAlpha(0.98f);
        UIFactory.Label(panel, "Title", title, 44f, top, new Vector2(600f, 56f), new Vector2(0f, -20f));
        var board = UIFactory.Label(panel, "BoardName", "", 18f, top, new Vector2(600f, 26f), new Vector2(0f, -76f));
        board.Color = UIFactory.Accent;

        float[] columns = [-330f, -265f, -60f, 95f, 228f];
        float[] widths = [50f, 200f, 140f, 124f, 110f];
        TextAnchor[] aligns = [TextAnchor.MiddleRight, TextAnchor.MiddleLeft, TextAnchor.MiddleRight, TextAnchor.MiddleLeft, TextAnchor.MiddleLeft];
        string[] headers = ["#", "Player", "Score", "Date", "Proof"];
        var pivotLeft = new Vector2(0f, 0.5f);
        TextLabel Cell(SceneObject parent, string name, int column, string text, float size, float y)
        {
            var label = UIFactory.Label(parent, name, text, size, top, new Vector2(widths[column], 30f), new Vector2(columns[column], y), aligns[column]);
            label.SceneObject.GetComponent<UIRect>()!.Pivot = pivotLeft;
            return label;
        }
        for (int c = 0; c < headers.Length; c++) Cell(panel, "Header" + headers[c], c, headers[c].ToUpperInvariant(), 15f, -120f).Color = Soft;
        var rule = UIFactory.Box(panel, "Rule", top, new Vector2(620f, 2f), new Vector2(0f, -138f));
        rule.AddComponent<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.15f); i.RaycastTarget = false; });

        var screen = root.AddComponent<LeaderboardScreen>(s =>
        {
            s.DefaultBoard = defaultBoard;
            s.Group = group;
            s.BoardLabel = board;
        });
        for (int r = 0; r < RowCount; r++)
        {
            float y = -160f - r * 36f;
            var row = UIFactory.Box(panel, "Row" + (r + 1).ToString(CultureInfo.InvariantCulture), top, new Vector2(640f, 34f), new Vector2(0f, y));
            screen.Stripes.Add(r % 2 != 0 ? null
                : row.AddComponent<Image>(i => { i.Color = new Color(1f, 1f, 1f, 0.04f); i.CornerRadius = 6f; i.RaycastTarget = false; }));
            var cells = new TextLabel[4];
            for (int c = 0; c < 4; c++)
            {
                cells[c] = Cell(row, "Cell" + c.ToString(CultureInfo.InvariantCulture), c, "", 22f, 0f);
                cells[c].SceneObject.GetComponent<UIRect>()!.AnchorMin = cells[c].SceneObject.GetComponent<UIRect>()!.AnchorMax = centre;
            }
            var mark = Cell(row, "Mark", 4, "", 14f, 0f);
            mark.SceneObject.GetComponent<UIRect>()!.AnchorMin = mark.SceneObject.GetComponent<UIRect>()!.AnchorMax = centre;
            mark.Color = UIFactory.Accent;
            screen.Marks.Add(mark);
            cells[0].Color = Soft;
            cells[1].Color = Soft;
            if (r == 0) cells[2].Color = UIFactory.Accent;
            screen.Rows.Add(cells);
        }
        // In the middle of the rows' area (the first row's top to the last row's bottom).
        float listMiddle = -160f - ((RowCount - 1) * 36f + 34f) / 2f;
        var empty = UIFactory.Label(panel, "EmptyText", "", 22f, top, new Vector2(600f, 40f), new Vector2(0f, listMiddle + 20f));
        empty.Color = Soft;
        screen.EmptyLabel = empty;
        var back = UIFactory.Button(panel, "BackButton", "Back", new Vector2(0.5f, 0f), new Vector2(200f, 56f), new Vector2(0f, 24f));
        back.OnClick.Bind(screen, nameof(Close));
        screen.BackButton = back;
        return screen;
    }
}
