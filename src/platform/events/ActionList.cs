namespace TopCover.Platform.Events;

/// <summary>A list of handlers that the designers bind to a component (for example "after the level loaded").</summary>
public sealed class ActionList
{
    private readonly List<Action> handlers = [];

    public int Count => handlers.Count;

    public void Add(Action handler) => handlers.Add(handler);

    public bool Remove(Action handler) => handlers.Remove(handler);

    /// <summary>A list of its own with the handlers bound so far, for a copied component.</summary>
    public ActionList Copy()
    {
        var copy = new ActionList();
        copy.handlers.AddRange(handlers);
        return copy;
    }

    public void Invoke()
    {
        // A handler may change the list; run the ones bound when the call began.
        foreach (var handler in handlers.ToArray())
            handler();
    }
}
