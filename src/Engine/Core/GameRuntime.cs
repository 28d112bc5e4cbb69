using Engine.Physics;

namespace Engine;

/// <summary>
/// The running game: its clock, input, scenes, routines and physics, and the frame loop that drives them.
/// Both hosts (window and headless) run exactly this loop; they differ only in where time, input and
/// pixels come from.
///
/// One frame, in order:
/// <list type="number">
/// <item>Input is sampled (pointer edges and keys for this frame).</item>
/// <item>Start runs for behaviours enabled since the last frame.</item>
/// <item>Physics steps that are due run, each: FixedUpdate hooks; the physics world step; then the
///   trigger-exit, trigger-enter and collision-enter hooks of that step (exits first, so a collider switched
///   off and on again between steps reads as leaving and coming back, never the reverse). Steps are taken from accumulated
///   game (scaled) time in lengths of <see cref="GameClock.FixedDeltaTime"/>; none while it is 0.</item>
/// <item>Start runs for behaviours created during the physics steps.</item>
/// <item>Update hooks (of the objects their process mode lets run, see below).</item>
/// <item>Routines resume whose wait is over, then due delayed calls (Invoke).</item>
/// <item>LateUpdate hooks.</item>
/// <item>The audio mix advances by the frame's real time (<see cref="Audio"/>).</item>
/// <item>Drawing (window host only).</item>
/// <item>End of frame: objects and components destroyed during the frame are removed (OnDisable,
///   OnDestroy), then a requested scene load replaces the current scene.</item>
/// </list>
/// Behaviours are visited in creation order. A hook that throws is logged and the frame goes on.
/// <para>
/// Pausing. The game is paused while its time scale is 0 (<see cref="GameClock.IsPaused"/>); no physics step
/// is due then. Each object runs by its <see cref="GameObject.ProcessMode"/>, inherited from its parent unless
/// set: <see cref="ProcessMode.Always"/> (what a root that sets nothing does) keeps running on game time, with a
/// delta time of 0 while paused; <see cref="ProcessMode.StopsWhenPaused"/> skips Update, LateUpdate, its routines
/// and its delayed calls while paused and carries on where it was afterwards; <see cref="ProcessMode.RunsWhenPaused"/>
/// runs on real time at any time scale: inside its Start, Update, LateUpdate, routines and delayed calls
/// <see cref="Time.DeltaTime"/> is the unscaled frame time, and its second waits and Invoke delays count real
/// seconds, so a pause menu, settings, a video overlay or a tutorial pop-up animates and takes input while the
/// world stands still. Awake, OnEnable, the physics hooks and the application notifications run as usual.
/// </para>
/// <para>
/// Services. A runtime keeps its <see cref="EngineServices"/> (preferences, random source, application, log,
/// device identity) and is the <see cref="Current"/> runtime of the flow that created it and inside its own
/// frames, so several runtimes can live in one process (tests side by side) without sharing any of them.
/// </para>
/// </summary>
public sealed class GameRuntime : IDisposable
{
    /// <summary>Most physics steps per frame; a slower frame lets game time fall behind instead of spiralling.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    static readonly AsyncLocal<GameRuntime?> current = new();
    // The runtime of the scope this thread is in (a frame, a scene load), which is the flow's current one there.
    // Every behaviour's use of Time and the services asks for it, several thousand times a frame; reading the
    // flow's value each time was a twentieth of a headless frame.
    [ThreadStatic] static GameRuntime? entered;

    readonly List<Behaviour> behaviours = new();
    // Per frame hook, the behaviours whose type overrides it, in the order of behaviours.
    readonly List<Behaviour> updating = new(), lateUpdating = new(), fixedUpdating = new();
    // Beside updating, by index: a behaviour whose Update would do nothing until something wakes it (an idle
    // particle emitter where nothing is drawn) is passed over without being touched, in its place of the order.
    bool[] resting = new bool[256];
    // Where the Update pass is: the frame it last ran in, and the place in the list it is at (past the end once
    // it is through), so a deferring behaviour knows whether this frame's Update would have reached it yet.
    int updatePassFrame = -1;
    int updatePassAt = int.MaxValue;
    // Deferring behaviours, each once, in the order they began; each is brought up to date (and queued again)
    // before the frame times it needs are written over.
    readonly Queue<(IDeferredUpdate Behaviour, int Since)> deferring = new(1024);
    readonly List<Behaviour> pendingStart = new();
    readonly List<EngineObject> destroyQueue = new();
    int deferAwakeDepth;
    bool anyRemoved;
    bool disposed;
    bool processModesInUse;
    readonly object localsGate = new();
    object?[] locals = new object?[16];

    /// <summary>
    /// A runtime with a screen of the given size. It keeps <paramref name="services"/>, or else the services in
    /// effect where it is created (<see cref="EngineServices.Current"/>), and becomes the current runtime here.
    /// </summary>
    public GameRuntime(int screenWidth = 540, int screenHeight = 960, EngineServices? services = null)
    {
        Services = services ?? EngineServices.Current;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Clock = new GameClock();
        Input = new InputState();
        Routines = new RoutineScheduler(Clock, Services.Log);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld2D(this);
        current.Value = this;
        if (entered is not null) entered = this; // made inside a scope: current there until the scope ends
    }

    /// <summary>
    /// The runtime in effect: inside a frame, the one running it; elsewhere the last one created or run in this
    /// logical flow of control (a test, the launcher, and the tasks they start) and not yet disposed.
    /// </summary>
    public static GameRuntime? Current
    {
        get
        {
            var runtime = entered ?? current.Value;
            return runtime is null || runtime.disposed ? null : runtime;
        }
    }

    public static GameRuntime Require() => Current ?? throw new InvalidOperationException("No game is running.");

    /// <summary>Preferences, random source, application, log and device identity of this game.</summary>
    public EngineServices Services { get; }
    public GameClock Clock { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld2D Physics { get; }

    /// <summary>The mix of what the audio sources play, in step with the real-time clock (what a recording hears).</summary>
    public Audio.AudioMixer Audio { get; } = new();
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Set by a host that draws; called in the drawing phase of each frame.</summary>
    public Action? DrawPhase { get; set; }

    /// <summary>Raised after a scene has been unloaded, before the next one is built.</summary>
    public event Action? SceneUnloaded;

    public bool IsQuitting { get; private set; }

    internal bool AwakeDeferred => deferAwakeDepth > 0;
    internal void BeginDeferAwake() => deferAwakeDepth++;
    internal void EndDeferAwake() => deferAwakeDepth--;

    internal void Register(Behaviour b)
    {
        behaviours.Add(b);
        b.hookRuntime = this;
        if ((b.Hooks & FrameHooks.Update) != 0)
        {
            b.updateIndex = updating.Count;
            updating.Add(b);
            if (resting.Length < updating.Count) Array.Resize(ref resting, resting.Length * 2);
            resting[b.updateIndex] = false;
        }
        if ((b.Hooks & FrameHooks.LateUpdate) != 0) lateUpdating.Add(b);
        if ((b.Hooks & FrameHooks.FixedUpdate) != 0) fixedUpdating.Add(b);
        pendingStart.Add(b);
    }

    internal void QueueDestroy(EngineObject target) => destroyQueue.Add(target);

    /// <summary>Leaves <paramref name="b"/> out of the Update pass until <see cref="WakeUpdate"/>: its Update would do nothing till then.</summary>
    internal void RestUpdate(Behaviour b)
    {
        if (b.updateIndex >= 0 && b.updateIndex < updating.Count && updating[b.updateIndex] == b) resting[b.updateIndex] = true;
    }

    /// <summary>Takes <paramref name="b"/> back into the Update pass, this very frame if its turn has not come yet.</summary>
    internal void WakeUpdate(Behaviour b)
    {
        if (b.updateIndex >= 0 && b.updateIndex < updating.Count && updating[b.updateIndex] == b) resting[b.updateIndex] = false;
    }

    /// <summary>Called when an object is given a process mode: from then on each hook checks its object's mode.</summary>
    internal void UseProcessModes()
    {
        if (!processModesInUse)
        {
            // The deferring took the frames as they came without modes; they replay so up to here.
            foreach (var (d, _) in deferring) d.CatchUp();
        }
        processModesInUse = true;
        Routines.ProcessModesInUse = true;
    }

    internal bool ProcessModesInUse => processModesInUse;

    internal FrameTimes FrameTimes { get; } = new();

    /// <summary>Whether this frame's Update pass has passed <paramref name="b"/>'s place (or is through).</summary>
    internal bool UpdatePassHasReached(Behaviour b) => updatePassFrame == Clock.FrameCount && b.updateIndex < updatePassAt;

    /// <summary>Queues <paramref name="d"/> to be brought up to date before its frames are forgotten.</summary>
    internal void Defer(IDeferredUpdate d) => deferring.Enqueue((d, Clock.FrameCount));

    void RefreshDeferring()
    {
        var due = Clock.FrameCount - (FrameTimes.Kept - 256);
        while (deferring.Count > 0 && deferring.Peek().Since <= due) deferring.Dequeue().Behaviour.Refresh();
    }

    internal object? GetLocal<T>(RuntimeLocal<T> local)
    {
        var slots = locals;
        return local.Slot < slots.Length ? slots[local.Slot] : null;
    }

    internal void SetLocal<T>(RuntimeLocal<T> local, object value)
    {
        lock (localsGate)
        {
            if (local.Slot >= locals.Length)
            {
                var grown = new object?[Math.Max(local.Slot + 1, locals.Length * 2)];
                locals.CopyTo(grown, 0);
                locals = grown;
            }
            locals[local.Slot] = value;
        }
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Frame(float realDelta, IInputSource input)
    {
        using var _ = Enter();
        Clock.BeginFrame(realDelta);
        FrameTimes.Begin(Clock.FrameCount, Clock.DeltaTime, Clock.UnscaledDeltaTime);
        if (deferring.Count > 0) RefreshDeferring();
        Input.Apply(input);
        RunPendingStarts();
        RunPhysicsSteps();
        RunPendingStarts();
        ForEachRunning<UpdateHook>();
        Routines.Resume();
        ForEachRunning<LateUpdateHook>();
        Audio.Advance(Clock.UnscaledDeltaTime);
        DrawPhase?.Invoke();
        EndOfFrame();
    }

    void RunPhysicsSteps()
    {
        var step = Clock.FixedDeltaTime;
        if (step <= 0f) { Clock.Accumulator = 0; return; }
        var steps = 0;
        while (Clock.Accumulator >= step && steps < MaxPhysicsStepsPerFrame)
        {
            Clock.Accumulator -= step;
            steps++;
            Clock.InFixedStep = true;
            try
            {
                ForEachEnabled<FixedUpdateHook>();
                Physics.Step(step);
            }
            finally { Clock.InFixedStep = false; }
            Clock.AdvanceFixed(step);
        }
        if (steps == MaxPhysicsStepsPerFrame && Clock.Accumulator >= step) Clock.Accumulator = 0;
    }

    void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            if (b.IsDestroyed || b.started) { pendingStart.RemoveAt(i--); continue; }
            if (!b.IsActiveAndEnabled) continue;
            pendingStart.RemoveAt(i--);
            Clock.OnRealTime = processModesInUse && b.GameObject.EffectiveProcessMode == ProcessMode.RunsWhenPaused;
            try { b.CallStart(); }
            catch (Exception e) { Services.Log.Exception(e); }
            finally { Clock.OnRealTime = false; }
        }
    }

    // A behaviour whose type leaves a frame hook as it is gets no call for it: most (renderers, UI graphics)
    // have none, and checking each one's hierarchy every frame, or even passing over it, was the biggest
    // part of a headless frame. Each hook has its own copy of the pass (a struct type argument), so the call
    // is a direct one rather than through a delegate.
    void ForEachEnabled<THook>() where THook : struct, IFrameHook
    {
        var list = HookList(THook.Kind);
        var count = list.Count;
        if (THook.PassesOverResting) BeginUpdatePass();
        for (var i = 0; i < count; i++)
        {
            if (THook.PassesOverResting)
            {
                updatePassAt = i;
                if (resting[i]) continue;
            }
            var b = list[i];
            if (!b.started || !b.IsActiveAndEnabled) continue;
            try { THook.Call(b); }
            catch (Exception e) { Services.Log.Exception(e); }
        }
        if (THook.PassesOverResting) updatePassAt = int.MaxValue;
    }

    void BeginUpdatePass()
    {
        updatePassFrame = Clock.FrameCount;
        FrameTimes.NotePaused(Clock.FrameCount, Clock.IsPaused);
    }

    /// <summary>A frame hook for every started, enabled behaviour that its process mode lets run now.</summary>
    void ForEachRunning<THook>() where THook : struct, IFrameHook
    {
        if (!processModesInUse) { ForEachEnabled<THook>(); return; }
        var paused = Clock.IsPaused;
        var clock = Clock;
        var list = HookList(THook.Kind);
        var count = list.Count;
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        if (THook.PassesOverResting) BeginUpdatePass();
        for (var i = 0; i < count; i++)
        {
            if (i + PrefetchAhead < count) Prefetch(items[i + PrefetchAhead]);
            if (i + PrefetchAhead / 2 < count) Prefetch(items[i + PrefetchAhead / 2].GameObjectOrNull);
            if (THook.PassesOverResting)
            {
                updatePassAt = i;
                if (resting[i]) continue;
            }
            var b = items[i];
            if (!b.started || !b.IsActiveAndEnabled) continue;
            var mode = b.GameObject.EffectiveProcessMode;
            if (paused && mode == ProcessMode.StopsWhenPaused) continue;
            clock.OnRealTime = mode == ProcessMode.RunsWhenPaused;
            try { THook.Call(b); }
            catch (Exception e) { Services.Log.Exception(e); }
            finally { clock.OnRealTime = false; }
        }
        if (THook.PassesOverResting) updatePassAt = int.MaxValue;
    }

    const int PrefetchAhead = 8;

    static unsafe void Prefetch(object? o)
    {
        if (o is null || !System.Runtime.Intrinsics.X86.Sse.IsSupported) return;
        System.Runtime.Intrinsics.X86.Sse.Prefetch0((void*)System.Runtime.CompilerServices.Unsafe.As<object, nint>(ref o));
    }

    internal interface IFrameHook
    {
        static abstract FrameHooks Kind { get; }
        /// <summary>Whether the pass leaves out the behaviours marked resting (only Update has them).</summary>
        static abstract bool PassesOverResting { get; }
        static abstract void Call(Behaviour b);
    }

    struct UpdateHook : IFrameHook
    {
        public static FrameHooks Kind => FrameHooks.Update;
        public static bool PassesOverResting => true;
        public static void Call(Behaviour b) => b.CallUpdate();
    }

    struct LateUpdateHook : IFrameHook
    {
        public static FrameHooks Kind => FrameHooks.LateUpdate;
        public static bool PassesOverResting => false;
        public static void Call(Behaviour b) => b.CallLateUpdate();
    }

    struct FixedUpdateHook : IFrameHook
    {
        public static FrameHooks Kind => FrameHooks.FixedUpdate;
        public static bool PassesOverResting => false;
        public static void Call(Behaviour b) => b.CallFixedUpdate();
    }

    List<Behaviour> HookList(FrameHooks kind) => kind switch
    {
        FrameHooks.Update => updating,
        FrameHooks.LateUpdate => lateUpdating,
        FrameHooks.FixedUpdate => fixedUpdating,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    void ForEachActiveBehaviour(Action<Behaviour> hook)
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.IsActiveAndEnabled) continue;
            try { hook(b); }
            catch (Exception e) { Services.Log.Exception(e); }
        }
    }

    void EndOfFrame()
    {
        // Destroy hooks may destroy more; keep going until the queue is drained.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            EngineObject.DestroyImmediate(destroyQueue[i]);
            anyRemoved = true;
        }
        destroyQueue.Clear();
        Scenes.ProcessEndOfFrame();
        if (anyRemoved)
        {
            behaviours.RemoveAll(static b => b.IsDestroyed);
            PruneUpdating();
            lateUpdating.RemoveAll(static b => b.IsDestroyed);
            fixedUpdating.RemoveAll(static b => b.IsDestroyed);
            anyRemoved = false;
        }
    }

    /// <summary>Drops the destroyed from the Update list, keeping the order and each survivor's resting mark.</summary>
    void PruneUpdating()
    {
        var kept = 0;
        for (var i = 0; i < updating.Count; i++)
        {
            var b = updating[i];
            if (b.IsDestroyed) { b.updateIndex = -1; continue; }
            resting[kept] = resting[i];
            b.updateIndex = kept;
            updating[kept++] = b;
        }
        updating.RemoveRange(kept, updating.Count - kept);
    }

    internal void OnSceneUnloaded()
    {
        anyRemoved = true;
        // The old scene's deferring behaviours are gone: their places go to the next scene's.
        for (var n = deferring.Count; n > 0; n--)
        {
            var entry = deferring.Dequeue();
            if (entry.Behaviour is EngineObject { IsDestroyed: false }) deferring.Enqueue(entry);
        }
        Physics.OnSceneUnloaded();
        SceneUnloaded?.Invoke();
    }

    /// <summary>Tells every active behaviour that the application gained or lost focus.</summary>
    public void NotifyFocus(bool focus)
    {
        using var _ = Enter();
        ForEachActiveBehaviour(b => b.CallFocus(focus));
    }

    /// <summary>Tells every active behaviour that the application was paused or resumed.</summary>
    public void NotifyPause(bool pause)
    {
        using var _ = Enter();
        ForEachActiveBehaviour(b => b.CallPause(pause));
    }

    /// <summary>Tells every active behaviour that the application is quitting. Runs once.</summary>
    public void NotifyQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        using var _ = Enter();
        ForEachActiveBehaviour(static b => b.CallQuit());
    }

    /// <summary>
    /// Makes this the current runtime until the scope ends, then restores the one before. Every entry point
    /// that runs game code (a frame, a scene load, a notification) enters first, so two runtimes driven from one
    /// thread each see their own objects and services.
    /// </summary>
    internal Scope Enter()
    {
        var previous = current.Value;
        var outer = entered;
        entered = this;
        if (previous == this) return new Scope(null, false, outer);
        current.Value = this;
        return new Scope(previous, true, outer);
    }

    internal readonly struct Scope(GameRuntime? previous, bool switched, GameRuntime? outer) : IDisposable
    {
        public void Dispose()
        {
            entered = outer;
            if (switched) current.Value = previous;
        }
    }

    /// <summary>Appends the active components of a type in the loaded scenes to <paramref name="result"/> (no allocation).</summary>
    public void CollectActive<T>(List<T> result) where T : class
    {
        ArgumentNullException.ThrowIfNull(result);
        WalkActive(Scenes.Active, result);
        WalkActive(Scenes.Persistent, result);
    }

    /// <summary>The first active component of a type in the loaded scenes, in the order <see cref="CollectActive{T}(List{T})"/> lists them; allocates nothing.</summary>
    public T? FirstActive<T>() where T : class => WalkActive<T>(Scenes.Active, null) ?? WalkActive<T>(Scenes.Persistent, null);

    /// <summary>Active objects with the exact tag, in scene order.</summary>
    public List<GameObject> FindWithTag(string tag)
    {
        var result = new List<GameObject>();
        CollectWithTag(tag, result);
        return result;
    }

    /// <summary>Appends the active objects with the exact tag to <paramref name="result"/> (no allocation).</summary>
    public void CollectWithTag(string tag, List<GameObject> result)
    {
        ArgumentNullException.ThrowIfNull(result);
        WalkTagged(Scenes.Active, tag, result);
        WalkTagged(Scenes.Persistent, tag, result);
    }

    /// <summary>The first of <see cref="FindWithTag"/>'s objects, found without building the list.</summary>
    public GameObject? FirstWithTag(string tag) => WalkTagged(Scenes.Active, tag, null) ?? WalkTagged(Scenes.Persistent, tag, null);

    // One walk each for the collecting and the first-finding lookups, so both always agree on what counts: the
    // active, live objects, each before its children. With a list it appends every match and answers null;
    // without one it stops at the first match and answers it. (A visitor struct would share more, but over a
    // component type it runs as shared generic code and made the walks a quarter slower.)
    static T? WalkActive<T>(Scene scene, List<T>? result) where T : class
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
            if (WalkActive(roots[i], result) is { } found) return found;
        return null;
    }

    static T? WalkActive<T>(GameObject go, List<T>? result) where T : class
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T t || c.IsDestroyed) continue;
            if (c is Behaviour b && !b.Enabled) continue;
            if (result is null) return t;
            result.Add(t);
        }
        var transform = go.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            if (WalkActive(transform.GetChild(i).GameObject, result) is { } found) return found;
        return null;
    }

    static GameObject? WalkTagged(Scene scene, string tag, List<GameObject>? result)
    {
        var roots = scene.RootList;
        for (var i = 0; i < roots.Count; i++)
            if (WalkTagged(roots[i], tag, result) is { } found) return found;
        return null;
    }

    static GameObject? WalkTagged(GameObject go, string tag, List<GameObject>? result)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return null;
        if (go.CompareTag(tag))
        {
            if (result is null) return go;
            result.Add(go);
        }
        var transform = go.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            if (WalkTagged(transform.GetChild(i).GameObject, tag, result) is { } found) return found;
        return null;
    }

    public void Dispose()
    {
        if (disposed) return;
        using (Enter())
        {
            foreach (var scene in Scenes.Loaded.ToArray())
                foreach (var root in scene.RootObjects.ToArray())
                    root.DestroyNow();
            Routines.Clear();
            Physics.Dispose();
        }
        disposed = true;
        if (current.Value == this) current.Value = null;
    }
}
