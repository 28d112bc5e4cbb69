using System.Collections;
using System.Reflection;
using Engine.Physics;

namespace Engine;

/// <summary>
/// A scripted component. The engine calls its hooks in the frame order written down in <see cref="GameRuntime"/>.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enableHookDelivered;
    internal bool registered;
    internal int updateIndex = -1;
    // The runtime that runs this behaviour's hooks, from its first activation on.
    internal GameRuntime? hookRuntime;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            if (!value && !IsDestroyed) BeforeFramesChange();
            enabled = value;
            if (IsDestroyed) return;
            RefreshEnabledState();
        }
    }

    /// <summary>The frame hooks this behaviour's type overrides; the others are never called.</summary>
    internal readonly FrameHooks Hooks;

    protected Behaviour() => Hooks = FrameHooksOf.Type(GetType());

    /// <summary>The runtime running this behaviour's hooks (inside them, the one in effect); null before its first activation.</summary>
    private protected GameRuntime? Runtime => hookRuntime;

    /// <summary>
    /// What <see cref="Time.DeltaTime"/> gives inside this behaviour's hooks, read from the runtime running them
    /// rather than looked up for the thread: for the hooks that hundreds of behaviours run every frame.
    /// </summary>
    protected float DeltaTime => hookRuntime is { } runtime ? runtime.Clock.FrameDeltaTime : Time.DeltaTime;

    /// <summary>
    /// Leaves this behaviour's Update out of the frames, keeping its place in their order, until <see cref="WakeUpdate"/>
    /// or its next enable: for an Update that has nothing to do until the behaviour itself is told something. The
    /// pass then does not even touch it, which counts where hundreds of such behaviours wait.
    /// </summary>
    protected void RestUpdate() => hookRuntime?.RestUpdate(this);

    /// <summary>Takes a resting behaviour back into the Update pass, this very frame if its turn has not come yet.</summary>
    protected void WakeUpdate() => hookRuntime?.WakeUpdate(this);

    public bool IsActiveAndEnabled => enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    // Hooks. Overrides need not call the base.
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnTriggerEnter2D(Collider2D other) { }
    protected virtual void OnTriggerExit2D(Collider2D other) { }
    protected virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationFocus(bool focus) { }
    protected virtual void OnApplicationPause(bool pause) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() { awoken = true; Awake(); }
    internal void CallStart() { started = true; Start(); }
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallTriggerEnter(Collider2D other) => OnTriggerEnter2D(other);
    internal void CallTriggerExit(Collider2D other) => OnTriggerExit2D(other);
    internal void CallCollisionEnter(Collision2D collision) => OnCollisionEnter2D(collision);
    internal void CallDisable() => OnDisable();
    internal void CallDestroy() => OnDestroy();
    internal void CallFocus(bool focus) => OnApplicationFocus(focus);
    internal void CallPause(bool pause) => OnApplicationPause(pause);
    internal void CallQuit() => OnApplicationQuit();

    internal override void ResetCopiedState()
    {
        awoken = started = enableHookDelivered = registered = false;
        updateIndex = -1;
        hookRuntime = null;
    }

    internal override void OnBecameActive() => RefreshEnabledState();

    internal override void OnBecameInactive()
    {
        BeforeFramesChange();
        RefreshEnabledState();
    }

    /// <summary>
    /// Called before the frames this behaviour's hooks get may change: it is switched off or leaves the hierarchy's
    /// active part (even while a scene is being built), or its process mode may change. For one that defers its
    /// Updates (see <see cref="IDeferredUpdate"/>), the moment to bring them up to date.
    /// </summary>
    internal virtual void BeforeFramesChange() { }

    /// <summary>Delivers Awake on first activation, then OnEnable/OnDisable as the effective state changes.</summary>
    internal void RefreshEnabledState()
    {
        var runtime = GameRuntime.Current;
        if (IsDestroyed || GameObject.Scene is null) return; // stored templates never run
        if (runtime is null || runtime.AwakeDeferred) return;
        var activeInHierarchy = GameObject.ActiveInHierarchy;
        if (activeInHierarchy && !awoken)
        {
            if (!registered) { registered = true; runtime.Register(this); }
            CallAwake();
            if (IsDestroyed || destroyRequested && IsDestroyed) return;
        }
        var shouldBeEnabled = enabled && GameObject.ActiveInHierarchy && !IsDestroyed;
        if (shouldBeEnabled && !enableHookDelivered)
        {
            enableHookDelivered = true;
            runtime.WakeUpdate(this);
            OnEnable();
        }
        else if (!shouldBeEnabled && enableHookDelivered)
        {
            enableHookDelivered = false;
            OnDisable();
        }
    }

    // Routines.
    public Routine StartCoroutine(IEnumerator routine) => GameRuntime.Require().Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null) GameRuntime.Current?.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => GameRuntime.Current?.Routines.StopAll(this);

    /// <summary>Calls a parameterless method of this behaviour by name after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay)
    {
        var method = FindInvokable(GetType(), methodName)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        GameRuntime.Require().Routines.Schedule(this, method, delay);
    }

    public bool IsInvoking(string methodName) => GameRuntime.Current?.Routines.IsInvoking(this, methodName) ?? false;

    public void CancelInvoke() => GameRuntime.Current?.Routines.CancelInvokes(this);

    static MethodInfo? FindInvokable(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}
