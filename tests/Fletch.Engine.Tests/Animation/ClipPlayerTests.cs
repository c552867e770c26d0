/*
 * Checks the component that plays named clips directly, without a state machine: direction,
 * wrapping, cross-fading, automatic start and events. A player is built with its clips, told what
 * to play, and stepped in 0.1 s frames; then the per-clip state got from its indexer and the
 * object's position are compared. That state holds the time, speed, weight and wrap mode, and can
 * be changed before or between frames.
 */
using System.Numerics;
using Fletch.Engine.Animation;
using Fletch.Engine.Core;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Animation;

public class ClipPlayerTests
{
    // x runs from 0 to 1 over one second.
    static AnimationClip Slide(string name, WrapMode wrap = WrapMode.Default, float to = 1f) =>
        new AnimationClip(name, 1f, wrap).AnimatePosition("", [(0f, Vector3.Zero), (1f, new Vector3(to, 0, 0))]);

    /// <summary>
    /// Builds a runner and a player for the caller to dispose. Automatic play is turned off before
    /// setUp adds clips, so nothing sounds the start but the test's own Play call.
    /// </summary>
    static (SceneRunner, ClipPlayer) WithPlayer(Action<ClipPlayer> setUp)
    {
        ClipPlayer player = null!;
        var runner = new SceneRunner(w => player = w.CreateObject("bow").AddComponent<ClipPlayer>(p =>
        {
            p.PlayAutomatically = false;
            setUp(p);
        })) { FrameSeconds = 0.1f };
        return (runner, player);
    }

    [Fact]
    public void Played_backwards_from_its_end_a_once_clip_returns_to_the_start_then_stops_and_rewinds()
    {
        var (runner, player) = WithPlayer(p => p.AddClip(Slide("Pull", WrapMode.Once)));
        using (runner)
        {
            var pull = player["Pull"]!;
            pull.Speed = -1f;
            // Play keeps a time set beforehand, so the clip starts from its end. Three frames at
            // speed -1 bring it from 1 to 0.7.
            pull.Time = pull.Length;
            player.Play("Pull");
            runner.Step(3);
            Assert.Equal(0.7f, pull.NormalizedTime, 3);
            Assert.Equal(0.7f, player.Transform.Position.X, 3);
            Assert.True(player.IsPlaying("Pull"));
            // The eight frames would carry the time from 0.7 to below 0, which for a backwards
            // clip is the end.
            runner.Step(8);
            Assert.False(player.IsPlaying("Pull"));
            Assert.Equal(0f, pull.Time);
            Assert.Equal(0f, player.Transform.Position.X, 3); // posed at its start before it stopped
        }
    }

    [Fact]
    public void Wrap_modes_at_the_end_of_a_clip()
    {
        var (runner, player) = WithPlayer(p =>
        {
            p.AddClip(Slide("Once", WrapMode.Once));
            p.AddClip(Slide("Loop", WrapMode.Loop));
            p.AddClip(Slide("Pull", WrapMode.ClampForever));
        });
        using (runner)
        {
            var cases = new (string Clip, bool Playing, float Normalized, float X)[]
            {
                ("Once", false, 0f, 1f),      // stops, rewinds, keeps its end pose
                ("Loop", true, 1.5f, 0.5f),   // time keeps counting, the pose wraps
                ("Pull", true, 1f, 1f),       // holds the end and stays playing at 1
            };
            foreach (var (clip, playing, normalized, x) in cases)
            {
                player.Stop();
                // Each case starts from x = 0, so the position found afterwards comes from its own
                // clip and not from the one before.
                player.Transform.Position = Vector3.Zero;
                player.Play(clip);
                // 1.5 s of a 1 s clip, far enough past the end for the three modes to differ.
                runner.Step(15);
                Assert.Equal(playing, player.IsPlaying(clip));
                Assert.Equal(normalized, player[clip]!.NormalizedTime, 3);
                Assert.Equal(x, player.Transform.Position.X, 3);
            }
        }
    }

    /// <summary>
    /// Setting the mode on the player reaches clips that were added earlier. 25 frames make 2.5
    /// passes, hence x = 0.5 while still playing.
    /// </summary>
    [Fact]
    public void The_players_wrap_mode_sets_every_clip()
    {
        var (runner, player) = WithPlayer(p => p.AddClip(Slide("Walk")));
        using (runner)
        {
            Assert.Equal(WrapMode.Default, player["Walk"]!.WrapMode);
            player.WrapMode = WrapMode.Loop;
            Assert.Equal(WrapMode.Loop, player["Walk"]!.WrapMode);
            player.Play("Walk");
            runner.Step(25);
            Assert.True(player.IsPlaying("Walk"));
            Assert.Equal(0.5f, player.Transform.Position.X, 3);
        }
    }

    /// <summary>
    /// The fade lasts four frames. After two, the weights are equal and y is half of 3; after four,
    /// the old clip is stopped and rewound.
    /// </summary>
    [Fact]
    public void A_cross_fade_ends_with_only_the_new_clip_playing_at_full_weight()
    {
        var (runner, player) = WithPlayer(p =>
        {
            p.AddClip(new AnimationClip("Idle", 1f, WrapMode.Loop).AnimatePosition("", [(0f, Vector3.Zero)]));
            p.AddClip(new AnimationClip("Fire", 2f, WrapMode.Once).AnimatePosition("", [(0f, new Vector3(0, 3, 0))]));
        });
        using (runner)
        {
            player.Play("Idle");
            runner.Step(2);
            player.CrossFade("Fire", 0.4f);
            runner.Step(2);
            Assert.True(player.IsPlaying("Idle"));
            Assert.Equal(0.5f, player["Fire"]!.Weight, 3);
            Assert.Equal(1.5f, player.Transform.Position.Y, 3);
            runner.Step(2);
            Assert.False(player.IsPlaying("Idle"));
            Assert.Equal(0f, player["Idle"]!.Time);
            Assert.True(player.IsPlaying("Fire"));
            Assert.Equal(1f, player["Fire"]!.Weight);
            Assert.Equal(3f, player.Transform.Position.Y, 3);
        }
    }

    /// <summary>
    /// Built by hand because WithPlayer turns automatic play off, and this test needs the default,
    /// which starts the first clip added.
    /// </summary>
    [Fact]
    public void Play_stops_the_others_and_events_reach_the_object()
    {
        EventNotes notes = null!;
        ClipPlayer player = null!;
        using var runner = new SceneRunner(w =>
        {
            var o = w.CreateObject("arms");
            notes = o.AddComponent<EventNotes>();
            player = o.AddComponent<ClipPlayer>(p =>
            {
                p.AddClip(Slide("Raise", WrapMode.Once).AddEvent(0.5f, "Step", 1).AddEvent(1f, "Step", 2));
                p.AddClip(Slide("Lower", WrapMode.Once));
            });
        }) { FrameSeconds = 0.1f };
        runner.Step(); // plays its first clip automatically at start
        Assert.True(player.IsPlaying("Raise"));
        // 13 frames in all pass the 1 s clip, so the event at its very end has fired as well.
        runner.Step(12);
        Assert.Equal(["Step1", "Step2"], notes.notes);
        player.Play("Raise");
        runner.Step(3);
        // The clip is interrupted at 0.3 s. It is stopped and rewound within the call, with no
        // frame needed.
        player.Play("Lower");
        Assert.False(player.IsPlaying("Raise"));
        Assert.Equal(0f, player["Raise"]!.Time);
        // An unknown name is an ordinary result, null or false, and does not throw.
        Assert.Null(player["Missing"]);
        Assert.False(player.Play("Missing"));
    }
}
