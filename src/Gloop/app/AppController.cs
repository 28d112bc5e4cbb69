using System.Collections;
using Engine;
using Tally;

/// <summary>
/// Runs work on the main thread: queued from any thread (<see cref="RunInMainThread"/>) and flushed every
/// frame, or moved one frame on (<see cref="RunInNextFrame"/>). Tracks whether the application is paused.
/// </summary>
public sealed class AppController : SingletonBehaviour<AppController>
{
    public bool bIsAppPaused;
    public bool bSystemServicesReady;
    public bool bAppTrackingApprvoed;
    readonly Queue<Action?> MainThreadActions = new();

    /// <summary>Safe from any thread; the action runs at the next flush on the main thread.</summary>
    public void RunInMainThread(Action? action)
    {
        lock (MainThreadActions) MainThreadActions.Enqueue(action);
    }

    /// <summary>Main thread only: runs the action one frame later.</summary>
    public void RunInNextFrame(Action? action) => StartCoroutine(ExecRunInNextFrame(action));

    IEnumerator ExecRunInNextFrame(Action? action)
    {
        yield return null;
        action.SafeInvoke();
    }

    void FlushPendingActions()
    {
        // Held for the whole flush: actions queued by a running action join this flush (the lock is re-entrant),
        // other threads wait for the next one.
        lock (MainThreadActions)
        {
            while (MainThreadActions.Count > 0)
            {
                var action = MainThreadActions.Dequeue();
                action.SafeInvoke();
            }
        }
    }

    protected override void Start()
    {
        if (Application.Platform != RuntimePlatform.IPhonePlayer) bAppTrackingApprvoed = true;
    }

    protected override void Update() => FlushPendingActions();

    protected override void OnApplicationFocus(bool focus)
    {
        bIsAppPaused = !focus;
        if (!focus) FlushPendingActions();
    }

    protected override void OnApplicationPause(bool pause)
    {
        bIsAppPaused = pause;
        if (pause) FlushPendingActions();
    }

    void RegisterEventHubEvents() { }
}
