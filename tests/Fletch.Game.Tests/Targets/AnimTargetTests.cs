/*
 * Tests how a target board scores an arrow and what follows from a hit: the points, the hub's
 * counters, the pop-up text, the fall and the shot camera. BoardAhead builds a range with one real
 * board and an arrow that flies straight, and most tests loose arrows at an offset from its centre
 * and step the world until they land. The band limits are also checked without flight, by handing
 * CalculateDistanceToCenter a made-up hit. Expected points depend only on the distance between the
 * point struck and the board's centre.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Engine.Physics;
using Fletch.Game.Arrows;
using Fletch.Game.Content;
using Fletch.Game.Targets;
using Fletch.Game.Tests.Arrows;

namespace Fletch.Game.Tests.Targets;

public class AnimTargetTests
{
    /// <summary>
    /// At the height of the board's centre, so a shot at the middle flies level.
    /// </summary>
    static readonly Vector3 Eye = new(0f, TargetBoard.CentreHeight, 0f);

    // One of the level's boards, 12 m out, facing the shooting spot.
    static (RangeFixture Range, AnimTarget Board) BoardAhead(Action<AnimTarget>? tune = null)
    {
        // Assigned inside the callback, which the fixture runs while it is being built; tune
        // therefore acts on the board before the first frame.
        AnimTarget board = null!;
        var range = new RangeFixture(w =>
        {
            var level = w.CreateObject("Level");
            board = TargetBoard.Add(level, "Target 1", new Vector3(0f, 0f, 12f), Vector3.Zero).GetComponent<AnimTarget>()!;
            tune?.Invoke(board);
        });
        // Without spread or drop the arrow lands where it is aimed, which lets the tests choose a
        // band by offset alone.
        range.Arrow.projectileSpread = 0f;
        range.Arrow.arrowGravity = 0f;
        return (range, board);
    }

    static Vector3 Centre(AnimTarget board) => board.Transform.Position;

    [Theory]
    [InlineData(0.1f, 500)]
    [InlineData(0.25f, 250)]
    [InlineData(0.3f, 100)]
    [InlineData(0.5f, 0)]
    [InlineData(0.6f, 0)]
    [InlineData(float.NaN, 0)]
    public void The_bands_score_by_distance_from_the_centre_of_the_trigger(float distance, int points)
    {
        // A trigger centred on the origin, so the distances are exact.
        AnimTarget target = null!;
        using var range = new RangeFixture(w =>
        {
            var box = w.CreateObject("Box");
            box.AddComponent<BoxCollider>(c => c.IsTrigger = true);
            target = box.AddComponent<AnimTarget>(t =>
            {
                // With these limits 0.25 still gives 250, 0.3 falls between the 250 pair and gives
                // 100, and 0.5 is already outside and gives 0. NaN fails every ordering
                // comparison, so it must end up with 0 and not in a band.
                t.value500min = 0.1f;
                t.value500max = 0.25f;
                t.value250min = 0.25f;
                t.value250max = 0.5f;
            });
        });
        var hit = new RaycastHit { Point = new Vector3(0f, distance, 0f) };
        // Despite its name the method returns the points for the hit, not the distance.
        Assert.Equal(points, target.CalculateDistanceToCenter(hit, target.GetComponent<Collider>()!));
    }

    [Fact]
    public void The_painted_rings_are_the_bands_gold_500_red_250_blue_100()
    {
        var (range, board) = BoardAhead();
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the range when the test ends.
        using var _ = range;
        var collider = board.GetComponent<Collider>()!;
        int Score(float r) => board.CalculateDistanceToCenter(new RaycastHit { Point = Centre(board) + new Vector3(r, 0f, 0f) }, collider);
        // Each probe lies 1 cm inside the outer edge of its ring, so a band narrower than the
        // painted ring would fail here.
        Assert.Equal(500, Score(TargetBoard.GoldRadius - 0.01f));
        Assert.Equal(250, Score(TargetBoard.RedRadius - 0.01f));
        Assert.Equal(100, Score(TargetBoard.BlueRadius - 0.01f));
        Assert.Equal(0, Score(TargetBoard.BlackRadius - 0.01f));
    }

    [Fact]
    public void An_arrow_in_the_gold_scores_500_raises_the_hit_before_counting_and_knocks_the_board_down()
    {
        var (range, board) = BoardAhead();
        using var _ = range;
        (int Score, int Down)? atRaise = null;
        // Copies the hub's numbers at the moment of the event; it stays null if the event is never
        // raised. The expected (500, 0) means that the points are already added while the board is
        // not yet counted as down.
        range.Hub.HitTargetEvent += () => atRaise = (range.Hub.score, range.Hub.targetsTotalDestroyed);
        range.Loose(Eye, Centre(board));
        range.Runner.Step(12);
        Assert.Equal((500, 0), atRaise);
        Assert.Equal(500, range.Hub.score);
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);
        // With its collider off, the falling board can no longer be struck.
        Assert.False(board.GetComponent<Collider>()!.Enabled);
        Assert.Equal("", range.AccuracyLabel.Text); // no pop-up unless asked for
        range.Runner.StepSeconds(1f);
        // The board stands at positive Z from the archer, so an up vector pointing along +Z means
        // that it lies on its back.
        Assert.True(board.Transform.Up.Z > 0.9f); // fallen back, away from the archer
        Assert.True(board.anim!.Enabled);
        range.Runner.StepSeconds(1.1f);
        Assert.False(board.anim!.Enabled);      // frozen where it lies
    }

    [Theory]
    [InlineData(0f, "+500", 0)]
    [InlineData(0.25f, "+250", 1)]
    [InlineData(0.38f, "+100", 2)]
    [InlineData(0.55f, "+0", 3)]
    public void A_scored_hit_floats_its_points_from_the_point_struck_in_the_band_colour(float off, string text, int band)
    {
        var (range, board) = BoardAhead();
        using var _ = range;
        var aim = Centre(board) + new Vector3(off, 0f, 0f);
        range.Loose(Eye, aim);
        range.Runner.Step(12);
        var label = Assert.Single(range.World.FindObjectsOfType<TextOnSpotScript>());
        var plain = label.GetComponentInChildren<Fletch.Engine.UI.PlainTextLabel>()!;
        Assert.Equal(text, plain.Text);
        // The colours are ordered from the best band outwards: index 0 for 500, 1 for 250, 2 for
        // 100 and 3 for no points.
        Assert.Equal(HitPointsText.BandColors[band], plain.Color);
        var at = label.Transform.Position;
        // The label must stay within 5 cm sideways of the aim, lie on the archer's side of the
        // board and be more than 20 cm above the point struck.
        Assert.True(MathF.Abs(at.X - aim.X) < 0.05f && at.Z < Centre(board).Z && at.Y > aim.Y + 0.2f, $"label at {at}, struck near {aim}"); // above the stuck arrow
        range.Runner.StepSeconds(HitPointsText.Seconds + 0.1f);
        Assert.Empty(range.World.FindObjectsOfType<TextOnSpotScript>());
    }

    [Fact]
    public void Two_arrows_within_a_tenth_of_a_second_score_twice_and_a_later_one_is_ignored()
    {
        var (range, board) = BoardAhead(b => b.hasAccuracy = true);
        using var _ = range;
        range.Loose(Eye, Centre(board));
        // Only two frames pass between the shots, which keeps the second hit inside the short time
        // in which the board still scores.
        range.Runner.Step(2);
        range.Loose(Eye + new Vector3(0f, 0f, 0f), Centre(board) + new Vector3(0.35f, 0f, 0f));
        range.Runner.Step(15);
        Assert.Equal(500 + 100, range.Hub.score);
        Assert.Equal(2, range.Hub.targetsTotalDestroyed);
        Assert.Equal("Accuracy Bonus 100", range.AccuracyLabel.Text); // the latest hit's points
        // By now the board has been down for longer than that, so a shot that would have landed on
        // the face changes neither score nor count.
        range.Loose(Eye, Centre(board) + new Vector3(0f, 0.2f, 0f));
        range.Runner.Step(15);
        Assert.Equal(600, range.Hub.score);
        Assert.Equal(2, range.Hub.targetsTotalDestroyed);
    }

    [Fact]
    public void An_arrow_without_the_ballistic_component_is_not_scored_but_still_cuts_to_the_shot_camera()
    {
        var (range, board) = BoardAhead();
        using var _ = range;
        // Built by hand because the fixture's own arrow carries the ballistic component; this one
        // has only ArrowScript2 to move it and find hits.
        var plain = new SceneObject("Plain") { Tag = "arrow", Layer = LevelLayers.Arrow };
        plain.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.08f, 0.08f, 0.8f));
        plain.AddComponent<RigidBody>(b => b.IsKinematic = true);
        plain.AddComponent<ArrowScript2>(a =>
        {
            // At 40 m/s the 12 m to the board take about 0.3 s.
            a.speed = 40f;
            a.layerMask = LevelLayers.ArrowRayMask;
        });
        range.World.Spawn(plain, Eye, Quaternion.Identity);
        bool cut = false;
        for (int i = 0; i < 15; i++)
        {
            range.Runner.Step();
            // Gathers the camera state over all the frames, so the cut is noticed even if the
            // camera is off again by the last one.
            cut |= range.TargetCam.Enabled;
        }
        Assert.True(cut);
        Assert.Equal(0, range.Hub.score);
        Assert.Equal(0, range.Hub.targetsTotalDestroyed);
        // An unscored hit leaves the board standing and still able to be struck.
        Assert.True(board.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void With_all_bands_at_zero_an_off_centre_hit_scores_nothing_but_still_counts()
    {
        var (range, board) = BoardAhead(b => b.value500min = b.value500max = b.value250min = b.value250max = 0f);
        using var _ = range;
        // With each limit at zero, 10 cm off centre already lies outside every band, yet the board
        // still goes down and is counted.
        range.Loose(Eye, Centre(board) + new Vector3(0.1f, 0f, 0f));
        range.Runner.Step(12);
        Assert.Equal(0, range.Hub.score);
        Assert.Equal(1, range.Hub.targetsTotalDestroyed);
    }
}
