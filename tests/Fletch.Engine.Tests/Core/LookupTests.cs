/*
 * Checks which objects and components the look-ups find, across a whole world and along one branch
 * of a tree. The first test sets up an object that is switched off, one below a switched-off
 * parent and one that is active, then destroys the active one. The second walks a three-level tree
 * up, down and by path, then switches off its middle.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Testing;
using Xunit;

namespace Fletch.Engine.Tests.Core;

public class LookupTests
{
    sealed class Marker : Behaviour { }

    [Fact]
    public void Lookups_skip_inactive_and_destroyed_objects()
    {
        using var scene = new SceneRunner(w =>
        {
            var hidden = w.CreateObject("Panel");
            hidden.Tag = "UI";
            hidden.AddComponent<Marker>();
            hidden.SetActive(false);
            var parent = w.CreateObject("Parent");
            parent.SetActive(false);
            // Its own active flag is left alone. It is hidden only because its parent is off.
            w.CreateObject("UnderInactive", parent.Transform).AddComponent<Marker>();
            var doomed = w.CreateObject("Doomed");
            doomed.Tag = "UI";
            doomed.AddComponent<Marker>();
        });
        var world = scene.World;
        Assert.Null(world.Find("Panel"));
        Assert.Null(world.Find("UnderInactive"));
        Assert.NotNull(world.Find("Doomed"));
        Assert.Single(world.FindObjectsOfType<Marker>());
        // Panel, UnderInactive and Doomed each carry one marker.
        Assert.Equal(3, world.FindObjectsOfType<Marker>(includeInactive: true).Length);

        world.Destroy(world.Find("Doomed")!);
        Assert.Null(world.Find("Doomed"));       // gone from look-ups at once
        // Panel still has this tag but is switched off, so the tag look-up must skip inactive
        // objects too.
        Assert.Null(world.FindWithTag("UI"));
        Assert.Empty(world.FindObjectsOfType<Marker>());
        scene.Step();
        // The world's own list is checked only after a step, when the destruction has been carried
        // out.
        Assert.DoesNotContain(world.Objects, o => o.Name == "Doomed");
    }

    [Fact]
    public void Component_lookups_in_children_and_parents()
    {
        using var scene = new SceneRunner(_ => { });
        var root = scene.World.CreateObject("root");
        var mid = scene.World.CreateObject("mid", root.Transform);
        var leaf = scene.World.CreateObject("leaf", mid.Transform);
        var marker = leaf.AddComponent<Marker>();
        Assert.Same(marker, root.GetComponentInChildren<Marker>());
        Assert.Same(marker, leaf.GetComponentInParent<Marker>());
        // The path starts below the object it is called on, so the name of the root is not part of
        // it.
        Assert.Same(leaf.Transform, root.Transform.Find("mid/leaf"));
        // Leaf itself is not switched off, but an inactive parent is enough to hide its marker
        // from a default search.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>(includeInactive: true));
    }
}
