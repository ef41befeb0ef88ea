namespace Valdry.Platform;

/// <summary>The click listeners of a button, called in the order they were added.</summary>
public sealed class ButtonClickEvent : IPerInstanceState
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = new Action[4];
    private bool invoking;

    public int ListenerCount => listeners.Count;

    /// <summary>A copied button starts with no listeners: whoever listened subscribed to the template.</summary>
    object IPerInstanceState.CopyForClone() => new ButtonClickEvent();

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners present when the click began, even if one of them changes the list.</summary>
    public void Invoke()
    {
        // The snapshot is kept for the next click: a shared pool may drop its arrays whenever the collector runs,
        // which would make a steady stream of clicks allocate. Only a click raised from inside a listener needs
        // an array of its own.
        var count = listeners.Count;
        var calls = invoking ? new Action[count] : Snapshot(count);
        listeners.CopyTo(calls);
        var outer = !invoking;
        invoking = true;
        try
        {
            for (var i = 0; i < count; i++)
            {
                calls[i]();
            }
        }
        finally
        {
            Array.Clear(calls, 0, count);
            if (outer)
            {
                invoking = false;
            }
        }
    }

    private Action[] Snapshot(int count)
    {
        if (snapshot.Length < count)
        {
            snapshot = new Action[Math.Max(count, snapshot.Length * 2)];
        }

        return snapshot;
    }
}
