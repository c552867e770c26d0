using System.Numerics;
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Game.Tests.Arrows;

namespace Fletch.Game.Tests.Targets;

// A floor and an arrow that flies straight: the bare range the target tests shoot on.
internal static class BareRange
{
    public static RangeFixture Range(Action<World> build)
    {
        var range = new RangeFixture(w =>
        {
            RangeFixture.Wall(w, "Floor", new Vector3(0f, -0.5f, 10f), new Vector3(40f, 1f, 40f));
            build(w);
        });
        range.Arrow.projectileSpread = 0f;
        range.Arrow.arrowGravity = 0f;
        return range;
    }

    public static List<AudioClip> Played(RangeFixture range) =>
        [.. ((SilentAudioBackend)range.World.Audio.Backend).Events.Where(e => e.Kind == AudioEventKind.Play).Select(e => e.Clip)];
}
