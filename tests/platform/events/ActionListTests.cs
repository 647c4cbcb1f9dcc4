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
        Assert.Equal(["first", "second"], calls);

        calls.Clear();
        list.Remove(First);
        list.Invoke();
        Assert.Equal(["added"], calls);
        Assert.Equal(1, list.Count);
    }
}
