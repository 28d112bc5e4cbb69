namespace Engine.UI;

/// <summary>
/// The listeners of a button's click. A copied button gets its own list: listeners that are methods of
/// objects inside the copied tree are pointed at their copies, others are kept as they are.
/// </summary>
public sealed class ClickEvent : ICopiedWithComponent
{
    ListenerList<Action> listeners;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        foreach (var listener in listeners.Snapshot)
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    object ICopiedWithComponent.CopyFor(ObjectCopyContext context) => new ClickEvent { listeners = listeners.CopyFor(context) };
}

/// <summary>Listeners of a value change (a toggle turned on or off, a scroll view moved).</summary>
public sealed class ValueChangedEvent<T> : ICopiedWithComponent
{
    ListenerList<Action<T>> listeners;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var listener in listeners.Snapshot)
        {
            try { listener(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    object ICopiedWithComponent.CopyFor(ObjectCopyContext context) => new ValueChangedEvent<T> { listeners = listeners.CopyFor(context) };
}

/// <summary>
/// An immutable array swapped on change, so a listener may add or remove listeners while the event is being
/// raised without disturbing that call, and raising it allocates nothing.
/// </summary>
internal struct ListenerList<TDelegate> where TDelegate : Delegate
{
    TDelegate[]? items;

    public readonly int Count => items?.Length ?? 0;
    public readonly TDelegate[] Snapshot => items ?? Array.Empty<TDelegate>();

    public void Add(TDelegate listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var old = Snapshot;
        var next = new TDelegate[old.Length + 1];
        old.CopyTo(next, 0);
        next[^1] = listener;
        items = next;
    }

    /// <summary>Removes the last registration of an equal delegate (same method and target), as events do.</summary>
    public void Remove(TDelegate listener)
    {
        var old = Snapshot;
        var index = Array.LastIndexOf(old, listener);
        if (index < 0) return;
        var next = new TDelegate[old.Length - 1];
        Array.Copy(old, 0, next, 0, index);
        Array.Copy(old, index + 1, next, index, old.Length - index - 1);
        items = next;
    }

    public void Clear() => items = null;

    public readonly ListenerList<TDelegate> CopyFor(ObjectCopyContext context)
    {
        var old = Snapshot;
        if (old.Length == 0) return default;
        var next = new TDelegate[old.Length];
        for (var i = 0; i < old.Length; i++) next[i] = Remap(old[i], context);
        return new ListenerList<TDelegate> { items = next };
    }

    static TDelegate Remap(TDelegate listener, ObjectCopyContext context)
    {
        if (!listener.HasSingleTarget || listener.Target is not EngineObject target) return listener;
        var copy = context.Remap(target);
        if (ReferenceEquals(copy, target)) return listener;
        return (TDelegate)Delegate.CreateDelegate(typeof(TDelegate), copy, listener.Method);
    }
}
