using System.Buffers;

namespace Valdry.Platform;

/// <summary>The click listeners of a button, called in the order they were added.</summary>
public sealed class ButtonClickEvent : IPerInstanceState
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    /// <summary>A copied button starts with no listeners: whoever listened subscribed to the template.</summary>
    object IPerInstanceState.CopyForClone() => new ButtonClickEvent();

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls the listeners present when the click began, even if one of them changes the list.</summary>
    public void Invoke()
    {
        var count = listeners.Count;
        var snapshot = ArrayPool<Action>.Shared.Rent(count);
        listeners.CopyTo(snapshot);
        try
        {
            for (var i = 0; i < count; i++)
            {
                snapshot[i]();
            }
        }
        finally
        {
            ArrayPool<Action>.Shared.Return(snapshot, clearArray: true);
        }
    }
}
