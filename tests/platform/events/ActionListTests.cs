/*
 * Checks a list of handlers that can be changed while it is being called, copied, and invoked
 * without allocating. The handlers record or count their own calls, and the tests compare these
 * traces with the list's Count and the results of Remove.
 */
using TopCover.Platform.Events;

namespace TopCover.Tests.Platform.Events;

public class ActionListTests
{
    [Fact]
    public void Handlers_run_in_order_and_changes_made_during_a_call_take_effect_on_the_next()
    {
        var list = new ActionList();
        var calls = new List<string>();
        Action? second = null;
        // Changes the list from inside its own Invoke, both by removing a handler that has yet to
        // run and by adding a new one.
        void First()
        {
            calls.Add("first");
            list.Remove(second!);
            list.Add(() => calls.Add("added"));
        }
        second = () => calls.Add("second");
        list.Add(First);
        list.Add(second);

        list.Invoke();
        // The removed handler still runs and the added one does not, as the call in progress keeps
        // to the handlers it began with.
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        // First would add one more handler at each call, so it is taken out. Only the handler
        // added during the first call is left.
        list.Remove(First);
        list.Invoke();
        Assert.Equal(["added"], calls);
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void Calling_the_bound_handlers_allocates_nothing_and_a_copy_keeps_its_own_list()
    {
        var list = new ActionList();
        var calls = 0;
        // The delegate is kept in a variable so that the same one can be bound three times and
        // found again by Remove.
        Action count = () => calls++;
        list.Add(count);
        list.Add(count);
        list.Add(count);
        var copy = list.Copy();
        // This call, worth 3 counts, keeps any one-time cost of a first call out of the
        // measurement below.
        list.Invoke();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            list.Invoke();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // 3 counts from the first call and 100 times 3 from the loop.
        Assert.Equal(303, calls);
        // Binding on one list after the copy leaves the other as it was.
        Assert.True(copy.Remove(count));
        // Remove took one of the three equal handlers, so the copy has 2 while the list grows to
        // 4. Invoking the copy adds 2 to 303.
        list.Add(count);
        copy.Invoke();
        Assert.Equal(305, calls);
        Assert.Equal(4, list.Count);
        Assert.Equal(2, copy.Count);
        Assert.False(new ActionList().Remove(count));
    }
}
