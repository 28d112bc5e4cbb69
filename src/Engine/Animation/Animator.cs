namespace Engine.Animation;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object.
/// <para>
/// A trigger set with <see cref="SetTrigger"/> is taken at once when a transition out of the current state
/// (or from any state) uses it; otherwise it stays set until a later state offers such a transition, or
/// until <see cref="ResetTrigger"/>. Each enable starts over in the controller's default state.
/// </para>
/// <para>
/// Time advances in <see cref="Behaviour.Update"/> by game time, or real time with
/// <see cref="UpdateMode.UnscaledTime"/>, times <see cref="Speed"/> and the state's own speed. A non-looping
/// clip holds its last frame at its end, or moves on to its exit state. How clips change the object is
/// described on <see cref="AnimationClip"/>.
/// </para>
/// </summary>
public sealed class Animator : Behaviour
{
    AnimatorController? controller;
    HashSet<string> triggers = new(StringComparer.Ordinal);
    AnimatorState? current;
    float stateTime;
    bool live;
    AnimationPose pose;

    /// <summary>The states to play. Changing it starts the new controller's default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (controller == value) return;
            controller = value;
            current = null;
            if (live) EnterDefaultState();
        }
    }

    public UpdateMode UpdateMode { get; set; } = UpdateMode.Normal;

    /// <summary>Multiplies the speed of every state (1 is normal speed, 0 holds the animation).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The name of the current state, or "" when no controller is playing.</summary>
    public string GetCurrentStateName() => current?.Name ?? "";

    public bool IsInState(string name) => current is not null && string.Equals(current.Name, name, StringComparison.Ordinal);

    /// <summary>
    /// The current state on <paramref name="layer"/> (only layer 0 exists). Its length is the seconds one play
    /// of the clip takes at the current speeds; its normalized time counts plays (1 at the end of the first).
    /// </summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (layer != 0) throw new ArgumentOutOfRangeException(nameof(layer), layer, "An animator has one layer, 0.");
        if (current is null) return new AnimatorStateInfo("", 0f, 0f, Speed, false);
        var speed = Math.Abs(current.Speed * Speed);
        var length = speed > 0f ? current.ClipLength / speed : current.ClipLength;
        var normalized = current.ClipLength > 0f ? stateTime / current.ClipLength : 0f;
        return new AnimatorStateInfo(current.Name, length, normalized, current.Speed * Speed, current.Loop);
    }

    public void SetTrigger(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        triggers.Add(name);
        if (live) TryTakeTransition();
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>
    /// Starts <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/> of its clip (0 is its
    /// start, so playing the current state again restarts it). An unknown state is logged and ignored; so is a
    /// call while the animator is disabled or its object inactive.
    /// </summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = controller?.GetState(stateName);
        if (state is null)
        {
            Log.Warning($"[Animator.Play] '{Name}' has no state '{stateName}'.");
            return;
        }
        if (!live) return;
        Enter(state, normalizedTime * state.ClipLength);
    }

    protected override void OnEnable()
    {
        live = true;
        EnterDefaultState();
    }

    protected override void OnDisable() => live = false;

    protected override void Update()
    {
        if (current is null) return;
        if (TryTakeTransition()) return;
        if (current.Clip is null && current.ExitTo is null)
        {
            // Nothing to play and nowhere to go on its own (a block at rest): what changes that (a play, a
            // trigger, a new controller, an enable) enters a state, which takes the animator back.
            Runtime?.RestUpdate(this);
            return;
        }
        // The runtime calling it is the one in effect: its clock gives what Time would, without looking it up.
        var clock = Runtime!.Clock;
        var delta = UpdateMode == UpdateMode.UnscaledTime ? clock.UnscaledDeltaTime : clock.FrameDeltaTime;
        stateTime = Math.Max(0f, stateTime + delta * Speed * current.Speed);
        if (!current.Loop && current.ExitTo is { } exit && stateTime >= current.ClipLength)
        {
            Sample(); // the clip's last frame, for whatever the next state does not animate
            Enter(controller!.GetState(exit)!, 0f);
            return;
        }
        Sample();
    }

    internal override void ResetCopiedState()
    {
        base.ResetCopiedState();
        triggers = new HashSet<string>(StringComparer.Ordinal);
        current = null;
        stateTime = 0f;
        live = false;
    }

    void EnterDefaultState()
    {
        if (controller?.DefaultState is { } state) Enter(state, 0f);
        else current = null;
    }

    bool TryTakeTransition()
    {
        if (current is null || controller is null) return false;
        var transition = controller.FindTransition(current, triggers);
        if (transition is null) return false;
        triggers.Remove(transition.Trigger);
        Enter(controller.GetState(transition.To)!, 0f);
        return true;
    }

    void Enter(AnimatorState state, float time)
    {
        current = state;
        stateTime = time;
        Runtime?.WakeUpdate(this);
        Sample();
    }

    void Sample()
    {
        if (current?.Clip is { } clip) pose.Apply(GameObject, clip, clip.TimeAt(stateTime));
    }
}
