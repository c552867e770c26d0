/*
 * Checks what Spawn copies, redirects or shares when it makes a live object from a template. Rig
 * has one field for each kind of value and Partner points back at it; the first test fills a
 * template with them, spawns it and compares copy and template field by field. References to
 * objects within the template must lead to their counterparts in the copy, and those to anything
 * outside it stay as they are.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Xunit;

namespace Fletch.Engine.Tests.Core;

public class SpawnTests
{
    sealed class Asset { public string name = "mesh"; }

    /// <summary>
    /// The attribute makes a spawned component get its own instance, with the references inside it
    /// redirected too; Asset has no such attribute and is shared.
    /// </summary>
    [CloneAsValue]
    sealed class Settings { public int count; public Transform? anchor; }

    sealed class Rig : Behaviour
    {
        public Transform? tip;             // own child
        public Partner? partner;           // another component of the tree
        public Asset? mesh;                // an asset, shared
        public SceneObject? outside;       // a live object outside the tree, shared
        public Transform[] points = [];
        public List<Partner> partners = [];
        public int[] numbers = [];
        public Settings settings = new();
        public Action? callback;
        public int Counter { get; set; }
        /// <summary>
        /// Private and unmarked, so a copy starts from the initialiser's 7 whatever the template
        /// holds, while the marked field below it takes the template's value.
        /// </summary>
        int secret = 7;
        [Cloned] int carried = 3;
        public int Secret => secret;
        public int Carried => carried;
        public void SetPrivate(int s, int c) { secret = s; carried = c; }
        public void Ping() => Counter++;
    }

    sealed class Partner : Behaviour { public Rig? owner; }

    [Fact]
    public void Spawn_remaps_references_into_the_copy_and_shares_the_rest()
    {
        using var scene = new SceneRunner(_ => { });
        var outside = scene.World.CreateObject("outside");
        var asset = new Asset();

        var template = new SceneObject("bow") { Tag = "Bow", Layer = 3 };
        var tip = template.AddChild("tip", new(0, 1, 0));
        var partner = tip.AddComponent<Partner>();
        var rig = template.AddComponent<Rig>();
        rig.tip = tip.Transform;
        rig.partner = partner;
        partner.owner = rig;
        rig.mesh = asset;
        rig.outside = outside;
        rig.points = [tip.Transform, outside.Transform];
        rig.partners = [partner];
        rig.numbers = [1, 2];
        rig.settings = new Settings { count = 5, anchor = tip.Transform };
        // Bound to the template's rig. The copy's delegate must be bound to the copy, which the
        // call further down shows: its Counter goes from 9 to 10 and the template's stays at 9.
        rig.callback = rig.Ping;
        rig.Counter = 9;
        // Both values differ from the initialisers 7 and 3, so a copied field can be told from a
        // fresh one.
        rig.SetPrivate(1, 2);
        rig.Enabled = false;

        var copy = scene.World.Spawn(template, new(10, 0, 0), System.Numerics.Quaternion.Identity);
        var copyRig = copy.GetComponent<Rig>()!;
        var copyTip = copy.Transform.Find("tip")!;

        Assert.NotSame(rig, copyRig);
        Assert.Equal(("bow", "Bow", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Same(copyTip, copyRig.tip);
        Assert.Same(copyTip.SceneObject.GetComponent<Partner>(), copyRig.partner);
        Assert.Same(copyRig, copyRig.partner!.owner);
        Assert.Same(asset, copyRig.mesh);
        Assert.Same(outside, copyRig.outside);
        // One array holds both cases: the tip is redirected into the copy, the outside object is
        // kept.
        Assert.Equal([copyTip, outside.Transform], copyRig.points);
        Assert.NotSame(rig.points, copyRig.points);
        Assert.Same(copyRig.partner, Assert.Single(copyRig.partners));
        Assert.NotSame(rig.numbers, copyRig.numbers);
        Assert.NotSame(rig.settings, copyRig.settings);
        Assert.Equal(5, copyRig.settings.count);
        Assert.Same(copyTip, copyRig.settings.anchor);
        copyRig.callback!();
        Assert.Equal((10, 9), (copyRig.Counter, rig.Counter));
        Assert.Equal((7, 2), (copyRig.Secret, copyRig.Carried)); // private runtime state starts fresh
        Assert.False(copyRig.Enabled);
        // The spawn position (10, 0, 0) plus the tip's local offset (0, 1, 0).
        Assert.Equal(new System.Numerics.Vector3(10, 1, 0), copyTip.Position);
        Assert.True(template.IsTemplate);
        Assert.False(copy.IsTemplate);
    }

    [Fact]
    public void Spawning_a_component_returns_the_copys_component()
    {
        using var scene = new SceneRunner(_ => { });
        var template = new SceneObject("t");
        template.AddComponent<Partner>();
        // The second of two alike, so returning the first component of that type would fail.
        var second = template.AddComponent<Partner>();
        var copy = scene.World.Spawn(second);
        Assert.NotSame(second, copy);
        Assert.Same(copy, copy.SceneObject.GetComponents<Partner>()[1]);
    }
}
