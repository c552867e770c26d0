/*
 * Checks how three stored bow settings change a shot: the hand, the arc preview and the draw
 * sensitivity. Settings go in when a run is built, so each variant gets a run of its own, and the
 * results are compared: left with right, predicted with struck, preview on with off, drawn with
 * undrawn. Shots go through AimedShot, where Draw comes before Loose; the drag test drives a
 * GameRun directly, as it needs a drag and not the trigger.
 */
using System.Numerics;
using Fletch.Engine.Core;
using Fletch.Game.Bow;
using Fletch.Game.Content;
using Xunit;

namespace Fletch.Game.Tests.Options;

public class BowOptionsTests
{
    [Fact]
    public void A_left_handed_shot_at_the_centre_strikes_within_a_band_of_the_right_handed_one()
    {
        // Returns the strike relative to the board's centre. The mount and bow positions are taken
        // in the view's own space, so the turn towards the board does not affect their sign.
        Vector3 Shoot(bool left, out Vector3 mount, out Vector3 bowAt)
        {
            using var shot = new AimedShot(s => { if (left) s.SetInt(SettingsKeys.LeftHanded, 1); });
            var view = shot.World.Find("FirstPersonCharacter")!.Transform;
            mount = view.InverseTransformPoint(shot.Bow.mountPoint!.Position);
            bowAt = view.InverseTransformPoint(shot.World.Find("Bow")!.Transform.Position);
            shot.Draw();
            var struck = shot.Loose();
            Assert.NotNull(struck);
            return struck!.Value - shot.BoardCentre;
        }

        var right = Shoot(false, out var rightMount, out var rightBow);
        var left = Shoot(true, out var leftMount, out var leftBow);
        // The bow and the mount point stand on the other side of the view...
        Assert.True(rightBow.X < 0f && leftBow.X > 0f, $"bow at {rightBow} and {leftBow}");
        Assert.Equal(-rightMount.X, leftMount.X, 4);
        // ...and the shot lands where the right-handed one does, mirrored sideways (within far less
        // than a band's width), for the same points.
        var mirrored = new Vector3(-right.X, right.Y, right.Z);
        // Only X is flipped: a right-handed strike 0.02 to one side should match a left-handed one
        // 0.02 to the other.
        Assert.True(Vector3.Distance(left, mirrored) < TargetBoard.RedRadius - TargetBoard.GoldRadius, $"right {right}, left {left}");
        Assert.True(right.Length() < TargetBoard.RedRadius && left.Length() < TargetBoard.RedRadius, $"right {right}, left {left}");
    }

    [Fact]
    public void The_arc_preview_is_off_by_default_and_when_on_strikes_where_the_arrow_strikes()
    {
        using (var plain = new AimedShot())
        {
            plain.Draw();
            Assert.Null(plain.World.Find("ArcPreview"));
            // The component exists either way; the setting decides whether it is enabled.
            Assert.False(plain.World.FindObjectOfType<ArcPreview>()!.Enabled);
        }

        using var shot = new AimedShot(s => s.SetInt(SettingsKeys.ArcPreview, 1));
        var preview = shot.World.FindObjectOfType<ArcPreview>()!;
        shot.Run.Runner.Step();
        Assert.False(preview.Showing);                    // not before the draw
        shot.Draw();
        Assert.True(preview.Showing);
        // Taken before the arrow is loosed, while the path is still showing.
        var predicted = preview.StrikePoint;
        Assert.NotNull(predicted);
        Assert.True(preview.PathLength > 3, $"{preview.PathLength} points");
        var struck = shot.Loose();
        Assert.NotNull(struck);
        Assert.True(Vector3.Distance(predicted!.Value, struck!.Value) < 0.01f, $"predicted {predicted}, struck {struck}");
        Assert.False(preview.Showing);                    // loosed: the path is gone
        // With the preview in use, the settings now hold the mark of an assisted run.
        Assert.Equal(1, shot.World.Settings.GetInt(SettingsKeys.AssistedRun));
    }

    [Fact]
    public void The_arc_preview_adds_no_allocation_to_a_held_draw()
    {
        long HeldDrawBytes(bool preview)
        {
            using var shot = new AimedShot(s => { if (preview) s.SetInt(SettingsKeys.ArcPreview, 1); });
            shot.Draw();
            shot.Run.Runner.Step(30); // warm: every path has run once
            Fletch.Engine.Testing.Allocations.Settle();
            // The counter covers this thread only, and it is read again before the assertion
            // below, so the lookup there is not counted.
            long before = GC.GetAllocatedBytesForCurrentThread();
            shot.Run.Runner.Step(30);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(preview, shot.World.FindObjectOfType<ArcPreview>()!.Showing);
            return bytes;
        }

        HeldDrawBytes(true); // the first level scene of this thread warms its types
        // The match is exact: a single object allocated by the preview in any of the 30 frames
        // would break it.
        Assert.Equal(HeldDrawBytes(false), HeldDrawBytes(true));
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 2f)]
    public void A_drag_while_drawn_turns_by_the_draw_sensitivity(float? stored, float factor)
    {
        // The turn of one fixed drag. Dividing the drawn turn by the free one cancels the drag's
        // length and the base turning rate: with 0.5 stored, a free turn of 4 goes with a drawn
        // turn of 2. With null nothing is stored and the factor is 1.
        float DragTurn(bool drawn)
        {
            using var run = new GameRun(savedLevel: 1, settings: s => { if (stored is { } v) s.SetFloat(SettingsKeys.DrawSensitivity, v); });
            run.Runner.Step(40);
            var aim = run.World.FindObjectOfType<RotatePlayer>()!;
            var bow = run.World.Find("Bow")!.GetComponent<BowFire>()!;
            if (!drawn) bow.Enabled = false;   // the same drag with the bow left alone
            run.Runner.Input.QueueDrag(new Vector2(640f, 230f), new Vector2(652f, 230f), moveFrames: 4);
            // Two steps more than the drag's 4 move frames, so the whole drag is played out before
            // the angle is read.
            run.Runner.Step(6);
            return aim.rotationX;
        }

        float drawn = DragTurn(true), free = DragTurn(false);
        // Guards the division below: a drag that turned nothing would make the ratio meaningless.
        Assert.True(free > 0.5f, $"the drag turned {free}");
        Assert.Equal(factor, drawn / free, 3);
    }
}
