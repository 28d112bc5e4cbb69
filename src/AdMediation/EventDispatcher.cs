namespace AdMediation;

/// <summary>
/// Raises the service's events one after another, in the order they happened, on a pool thread: like
/// a network's SDK, the service never calls its listeners on the caller's thread. A listener that throws
/// does not stop the ones after it.
/// </summary>
internal sealed class EventDispatcher
{
    readonly Queue<Action> queue = new();
    bool draining;

    public event Action<Exception>? ListenerFailed;

    /// <summary>Posts a call of every listener of the event, each on its own, so one that throws does not silence the rest.</summary>
    public void Raise(object sender, EventHandler? handler)
    {
        if (handler is null) return;
        Post(() =>
        {
            foreach (var listener in handler.GetInvocationList()) Call(() => ((EventHandler)listener)(sender, EventArgs.Empty));
        });
    }

    public void Raise<T>(object sender, EventHandler<T>? handler, T args)
    {
        if (handler is null) return;
        Post(() =>
        {
            foreach (var listener in handler.GetInvocationList()) Call(() => ((EventHandler<T>)listener)(sender, args));
        });
    }

    void Call(Action call)
    {
        try { call(); }
        catch (Exception e) { ListenerFailed?.Invoke(e); }
    }

    public void Post(Action raise)
    {
        lock (queue)
        {
            queue.Enqueue(raise);
            if (draining) return;
            draining = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static d => d.Drain(), this, preferLocal: false);
    }

    void Drain()
    {
        while (true)
        {
            Action next;
            lock (queue)
            {
                if (queue.Count == 0)
                {
                    draining = false;
                    return;
                }
                next = queue.Dequeue();
            }
            Call(next);
        }
    }
}
