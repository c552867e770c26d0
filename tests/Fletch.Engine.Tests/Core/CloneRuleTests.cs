/*
 * Checks what spawning a template does to each kind of component field: share it, copy it, leave
 * it at its initial value, or share it and log an error. Holder has a field for each case. The
 * test fills a template, spawns two copies, changes the first and then looks for traces of that
 * change in the template and the second copy. Errors are gathered from the world's log throughout.
 */
using Fletch.Engine.Audio;
using Fletch.Engine.Core;
using Fletch.Engine.Rendering;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Core;

public class CloneRuleTests
{
    /// <summary>
    /// Has no attribute of its own, so the mark on the field that holds it decides what happens.
    /// </summary>
    public sealed class Note { public int value; }

    /// <summary>
    /// Marked on the type, so a field of this type is copied without a mark of its own, and the
    /// list inside it is copied too.
    /// </summary>
    [CloneAsValue]
    public sealed class Stats { public int hits; public List<int> history = []; }

    // One field of each kind the rule names.
    public sealed class Holder : Behaviour
    {
        public int number;
        public string text = "";
        public Mesh? mesh;
        public AudioClip? clip;
        public int[] array = [];
        public List<string> list = [];
        public Dictionary<string, int> table = [];
        public HashSet<string> set = [];
        public Stats stats = new();
        /// <summary>
        /// This field and the next three hold the same type and differ only in their mark, so a
        /// difference in outcome comes from the mark alone.
        /// </summary>
        [CloneAsValue] public Note copiedNote = new();
        [Cloned] public Note sharedNote = new();
        [NotCloned] public Note ownNote = new();
        public Note unmarkedNote = new();
        public List<Note> unmarkedNotes = [];
        public Transform? inside;
        public SceneObject? outside;
    }

    [Fact]
    public void Each_field_kind_is_shared_copied_or_reported_by_the_rule()
    {
        using var runner = new SceneRunner(_ => { });
        var world = runner.World;
        var errors = new List<string>();
        // Subscribed before the first spawn, because the reports are written while copies are
        // made.
        world.Log.LineWritten += (level, line) => { if (level == Fletch.Engine.Diagnostics.LogLevel.Error) errors.Add(line); };
        var elsewhere = world.CreateObject("Elsewhere");
        var template = new SceneObject("Template");
        var child = new SceneObject("Child", template.Transform);
        var mesh = MeshBuilder.Cube();
        var clip = new Synth(1).Thud(0.1f, 80f, 0.5f);
        // The values differ from the field initializers, so a field that was skipped shows up as a
        // default in the copy.
        var original = template.AddComponent<Holder>(h =>
        {
            h.number = 7;
            h.text = "seven";
            h.mesh = mesh;
            h.clip = clip;
            h.array = [1, 2];
            h.list.Add("a");
            h.table["a"] = 1;
            h.set.Add("a");
            h.stats.hits = 3;
            h.stats.history.Add(3);
            h.copiedNote.value = 1;
            h.sharedNote.value = 2;
            h.ownNote.value = 3;
            h.inside = child.Transform;
            h.outside = elsewhere;
        });

        var copy = world.Spawn(template).GetComponent<Holder>()!;
        // Spawned before the first copy is changed, so it can show whether copies share
        // containers. It also gives the error report a chance to repeat.
        var again = world.Spawn(template).GetComponent<Holder>()!;

        Assert.Equal((7, "seven"), (copy.number, copy.text));
        Assert.Same(mesh, copy.mesh);                         // assets are shared
        Assert.Same(clip, copy.clip);
        Assert.Same(elsewhere, copy.outside);                 // outside the tree: shared
        Assert.Same(copy.SceneObject.Transform.GetChild(0), copy.inside);   // inside: the copy's own

        // Each change goes through the copy. If a container were shared, the change would appear
        // in the original below.
        copy.array[0] = 9;
        copy.list.Add("b");
        copy.table["b"] = 2;
        copy.set.Add("b");
        copy.stats.hits = 4;
        copy.stats.history.Add(4);
        copy.copiedNote.value = 10;
        Assert.Equal([1, 2], original.array);
        Assert.Equal(["a"], original.list);
        Assert.Equal(["a"], original.table.Keys);
        Assert.Equal(["a"], original.set);
        // Covers both levels: the number in Stats is still 3, and its history still has one entry
        // although the copy's has two.
        Assert.Equal((3, 1), (original.stats.hits, original.stats.history.Count));
        Assert.Equal(1, original.copiedNote.value);
        Assert.Equal(["a"], again.table.Keys);                // and nothing from one copy shows in another

        Assert.Same(original.sharedNote, copy.sharedNote);    // marked shared
        Assert.Equal(0, copy.ownNote.value);                  // not copied: the copy's initial value
        Assert.NotSame(original.ownNote, copy.ownNote);
        Assert.Same(original.unmarkedNote, copy.unmarkedNote);

        // Unmarked references are reported once per type: one line per field, not per spawn.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("field unmarkedNote "));
        Assert.Contains(errors, e => e.Contains("field unmarkedNotes "));
        // The same two names can be asked for directly by type, in the order the fields are
        // declared.
        Assert.Equal(["unmarkedNote", "unmarkedNotes"], Cloner.UnmarkedFields(typeof(Holder)));
    }
}
