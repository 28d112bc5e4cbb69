using System.Collections.Concurrent;
using Engine;

namespace Tally;

/// <summary>
/// Hands backend answers from the client's threads to the main thread. Each answer is queued here and
/// a drain is queued on the main-thread dispatcher; whoever drains first runs it, once. After the frame
/// loop has ended the quit flush drains it directly, so answers still arrive when no frame runs.
/// </summary>
public sealed class MainThreadInbox
{
    readonly ConcurrentQueue<Action> actions = new();
    readonly Action<Action>? dispatcher;
    readonly Action drain;

    /// <param name="dispatcher">Queues work for the next flush on the main thread (AppController.RunInMainThread); none to drain by hand only.</param>
    public MainThreadInbox(Action<Action>? dispatcher)
    {
        this.dispatcher = dispatcher;
        drain = () => Drain();
    }

    public int Count => actions.Count;

    /// <summary>Any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        actions.Enqueue(action);
        dispatcher?.Invoke(drain);
    }

    /// <summary>Main thread: runs every queued answer. One that throws is logged and the rest still run.</summary>
    public int Drain()
    {
        var ran = 0;
        while (actions.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
        return ran;
    }
}
