namespace TopCover.Platform.Events;

/// <summary>A list of handlers that the designers bind to a component (for example "after the level loaded").</summary>
/// <remarks>
/// PERF: binding replaces the array and calling reads it, so a call runs the handlers bound when it began without
/// copying them on every press; handlers are bound once and called many times.
/// </remarks>
public sealed class ActionList
{
    private Action[] handlers = [];

    public int Count => handlers.Length;

    public void Add(Action handler)
    {
        var grown = new Action[handlers.Length + 1];
        handlers.CopyTo(grown, 0);
        grown[^1] = handler;
        handlers = grown;
    }

    public bool Remove(Action handler)
    {
        var index = Array.IndexOf(handlers, handler);
        if (index < 0)
            return false;
        var shrunk = new Action[handlers.Length - 1];
        Array.Copy(handlers, 0, shrunk, 0, index);
        Array.Copy(handlers, index + 1, shrunk, index, shrunk.Length - index);
        handlers = shrunk;
        return true;
    }

    /// <summary>A list of its own with the handlers bound so far, for a copied component.</summary>
    public ActionList Copy() => new() { handlers = handlers };

    public void Invoke()
    {
        // A handler may change the list; run the ones bound when the call began.
        var bound = handlers;
        foreach (var handler in bound)
            handler();
    }
}
