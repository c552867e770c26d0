/*
 * Checks a list of event handlers that may be changed while it is being raised. Raise shows the
 * pattern of use: begin a raise, call the handlers it exposes, and dispose it at the end. The
 * tests cover changes made during a raise, removal of duplicate, absent and null handlers, and
 * memory use.
 */
using Fletch.Engine.Core;
using Fletch.Engine.Testing;

namespace Fletch.Engine.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another, so none of them allocates while
/// another is counting.
/// </summary>
[Collection(AllocationCollection.Name)]
public class HandlerListTests
{
    static void Raise(HandlerList<Action> list)
    {
        // Disposing ends the raise even when a handler throws.
        using var raise = list.BeginRaise();
        foreach (var handler in raise.Handlers) handler!();
    }

    [Fact]
    public void A_raise_calls_the_handlers_as_they_stood_when_it_began_and_changes_made_meanwhile_count_from_the_next()
    {
        var list = new HandlerList<Action>();
        var calls = new List<string>();
        Action late = () => calls.Add("late");
        Action b = () => calls.Add("b");
        // Declared before it is assigned so that the lambda can name itself. It reads the variable
        // when called, by which time it holds the handler.
        Action a = null!;
        a = () =>
        {
            calls.Add("a");
            list.Remove(a);
            list.Remove(b);
            list.Add(late);
        };
        list.Add(a);
        list.Add(b);
        Raise(list);
        Assert.Equal(["a", "b"], calls); // b removed during the raise still hears it, as with a delegate
        calls.Clear();
        Raise(list);
        Assert.Equal(["late"], calls);
    }

    [Fact]
    public void Removing_takes_out_the_last_subscription_and_an_absent_handler_changes_nothing()
    {
        var list = new HandlerList<Action>();
        var calls = new List<string>();
        Action a = () => calls.Add("a"), b = () => calls.Add("b");
        list.Remove(a);
        list.Add(a);
        list.Add(b);
        list.Add(a);
        // The list a, b, a becomes a, b. Taking out the first match would leave b, a.
        list.Remove(a);
        list.Remove(null);
        list.Add(null);
        Raise(list);
        Assert.Equal(["a", "b"], calls);
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void Subscribing_and_unsubscribing_in_place_allocates_nothing()
    {
        var list = new HandlerList<Action>();
        int heard = 0;
        Action stays = () => heard++, comes = () => heard += 10;
        list.Add(stays);
        list.Add(comes);
        // One add and remove before the count lets the list reach its working size, so growth is
        // not measured.
        list.Remove(comes);
        long bytes = Allocations.Count(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                list.Add(comes);
                Raise(list);
                list.Remove(comes);
            }
        });
        Assert.Equal(0, bytes);
        // Each of the 100 raises adds 1 + 10, which shows that the handler added in the loop was
        // heard every time.
        Assert.Equal(1100, heard);
    }
}
