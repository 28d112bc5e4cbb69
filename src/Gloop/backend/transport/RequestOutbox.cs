namespace Tally;

/// <summary>
/// Requests on their way to the client library, started off the main thread in the order they were handed over.
/// Starting an exchange (the HTTP request, its body's JSON, the connection's work up to its first wait) took a few
/// kilobytes of garbage and a slice of the frame at every save; the main thread now only hands the start over.
/// Only one thread-pool thread runs the starts at a time, so they begin in order; answers still come back
/// through the inbox.
/// </summary>
internal sealed class RequestOutbox : IThreadPoolWorkItem
{
    readonly object gate = new();
    readonly Queue<Action> pending = new(16);
    readonly Engine.LogSink log;
    // The flow of whoever made the outbox (the game's services), as a thread of its own would have inherited it.
    readonly ExecutionContext? context = ExecutionContext.Capture();
    bool running;

    /// <param name="log">Where a start that throws is written: the game's log, taken on its own thread.</param>
    public RequestOutbox(Engine.LogSink log) => this.log = log;

    /// <summary>Starts handed over and not yet run.</summary>
    public int Pending
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>Any thread: <paramref name="start"/> runs on a pool thread after every start handed over before it.</summary>
    public void Post(Action start)
    {
        ArgumentNullException.ThrowIfNull(start);
        lock (gate)
        {
            pending.Enqueue(start);
            if (running) return;
            running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    void IThreadPoolWorkItem.Execute()
    {
        if (context is null) Drain();
        else ExecutionContext.Run(context, static outbox => ((RequestOutbox)outbox!).Drain(), this);
    }

    void Drain()
    {
        while (true)
        {
            Action start;
            lock (gate)
            {
                if (!pending.TryDequeue(out start!))
                {
                    running = false;
                    return;
                }
            }
            try { start(); }
            catch (Exception e)
            {
                // The client reports every failure as an answer; a start that throws is a fault of its own.
                log.Exception(e);
            }
        }
    }
}
