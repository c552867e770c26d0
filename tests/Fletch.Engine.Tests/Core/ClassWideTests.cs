/*
 * Checks how long class-wide values live and who shares them. Keeper writes itself into one
 * object-bound and one world-bound value and raises a world-bound count whenever it is created, so
 * the tests steer the values just by creating, destroying and loading. The first test follows one
 * world to its end, and the second runs two worlds at once on two threads.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Core;

public class ClassWideTests
{
    sealed class Keeper : Behaviour
    {
        public static readonly ClassWide<Keeper?> Current = ClassWide<Keeper?>.ForObject();
        public static readonly ClassWide<Keeper?> LastMade = ClassWide<Keeper?>.ForWorld();
        public static readonly ClassWide<int> Count = ClassWide<int>.ForWorld();

        protected override void OnCreate()
        {
            // The newest keeper overwrites the one before it, in both values.
            Current.Value = this;
            LastMade.Value = this;
            Count.Value++;
        }
    }

    static void BuildKeeper(World world) => world.CreateObject("Keeper").AddComponent<Keeper>();

    [Fact]
    public void Object_bound_values_clear_with_their_object_world_values_outlive_loads_and_all_end_with_the_world()
    {
        var runner = new SceneRunner(BuildKeeper);
        runner.World.Scenes.Register(1, "other", BuildKeeper);
        var first = Keeper.Current.Value!;
        Assert.Same(first, Keeper.LastMade.Value);

        // A second keeper takes over; destroying the first leaves the second in place.
        var second = runner.World.CreateObject("Second").AddComponent<Keeper>();
        // Current already belongs to the second keeper, so the end of the first must not clear it.
        // The step lets the destruction finish before the value is read.
        runner.World.Destroy(first.SceneObject);
        runner.Step();
        Assert.Same(second, Keeper.Current.Value);

        runner.World.Destroy(second.SceneObject);
        runner.Step();
        Assert.Null(Keeper.Current.Value);
        Assert.Same(second, Keeper.LastMade.Value);       // not bound to the object

        runner.World.Scenes.LoadImmediately(1);
        // First, Second and the keeper built by scene 1 make three.
        Assert.Equal(3, Keeper.Count.Value);              // counted across the load
        var world = runner.World;
        runner.Dispose();
        // Get names the world to read, while Value goes by the world running on this thread.
        Assert.Null(Keeper.LastMade.Get(world));
        Assert.Equal(0, Keeper.Count.Get(world));
        Assert.Equal(0, Keeper.Count.Value);              // no world runs here now
    }

    [Fact]
    public void Each_world_has_its_own_values_even_on_other_threads()
    {
        using var mine = new SceneRunner(BuildKeeper);
        (Keeper? Keeper, int Count) other = default;
        var thread = new Thread(() =>
        {
            using var theirs = new SceneRunner(BuildKeeper);
            theirs.Step(3);
            // Read inside the thread and before its runner is disposed, since afterwards Value
            // would no longer reach that world.
            other = (Keeper.Current.Value, Keeper.Count.Value);
        });
        thread.Start();
        thread.Join();
        mine.Step();
        Assert.NotNull(other.Keeper);
        Assert.NotSame(other.Keeper, Keeper.Current.Value);
        Assert.Equal(1, other.Count);
        // A count shared between the worlds would be 2 here.
        Assert.Equal(1, Keeper.Count.Value);
        Assert.Same(mine.World, Keeper.Current.Value!.World);
    }
}
