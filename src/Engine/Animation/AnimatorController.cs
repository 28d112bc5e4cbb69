namespace Engine.Animation;

/// <summary>One state of an animator: a clip played at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    /// <summary>The clip played; a state without one does nothing and lasts no time.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the clip's playing speed.</summary>
    public float Speed { get; }

    /// <summary>The state that follows by itself once a non-looping clip has played to its end; null to hold the last frame.</summary>
    public string? ExitTo { get; internal set; }

    public float ClipLength => Clip?.Length ?? 0f;
    public bool Loop => Clip?.Loop ?? false;

    public override string ToString() => Name;
}

/// <summary>A change of state taken when its trigger is set: from one state, or from any state when <see cref="From"/> is null.</summary>
public sealed record AnimatorTransition(string? From, string To, string Trigger, bool CanTransitionToSelf);

/// <summary>
/// The states of an animator and the triggers that move between them. Built once in code and shared by
/// every animator that uses it:
/// <code>
/// new AnimatorController()
///     .AddState("Idle", idle).AddState("Jump", jump).AddState("Splash", splash)
///     .AddTransition("Idle", "Jump", "jump")
///     .AddAnyStateTransition("Splash", "splash")
///     .AddExitTransition("Splash", "Idle");
/// </code>
/// The first state added is the default one unless <see cref="SetDefaultState"/> names another.
/// Any-state transitions are tried before those of the current state, each group in the order added.
/// </summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    readonly List<AnimatorState> stateList = new();
    readonly List<AnimatorTransition> anyStateTransitions = new();
    readonly List<AnimatorTransition> stateTransitions = new();

    public IReadOnlyList<AnimatorState> States => stateList;
    public AnimatorState? DefaultState { get; private set; }

    public AnimatorController AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed), speed, "A state's speed must be a finite number.");
        if (states.ContainsKey(name)) throw new ArgumentException($"The state '{name}' already exists.", nameof(name));
        var state = new AnimatorState(name, clip, speed);
        states.Add(name, state);
        stateList.Add(state);
        DefaultState ??= state;
        return this;
    }

    public AnimatorController SetDefaultState(string name)
    {
        DefaultState = Require(name);
        return this;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorController AddTransition(string from, string to, string trigger)
    {
        Require(from);
        Require(to);
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        stateTransitions.Add(new AnimatorTransition(from, to, trigger, CanTransitionToSelf: true));
        return this;
    }

    /// <summary>
    /// From whatever state is current to <paramref name="to"/> when <paramref name="trigger"/> is set. With
    /// <paramref name="canTransitionToSelf"/>, setting the trigger again while in <paramref name="to"/> restarts it.
    /// </summary>
    public AnimatorController AddAnyStateTransition(string to, string trigger, bool canTransitionToSelf = true)
    {
        Require(to);
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        anyStateTransitions.Add(new AnimatorTransition(null, to, trigger, canTransitionToSelf));
        return this;
    }

    /// <summary>When the non-looping clip of <paramref name="from"/> has played to its end, go on to <paramref name="to"/>.</summary>
    public AnimatorController AddExitTransition(string from, string to)
    {
        var state = Require(from);
        Require(to);
        state.ExitTo = to;
        return this;
    }

    public AnimatorState? GetState(string name) => states.GetValueOrDefault(name);

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>The first transition out of <paramref name="current"/> whose trigger is set.</summary>
    internal AnimatorTransition? FindTransition(AnimatorState current, HashSet<string> triggers)
    {
        if (triggers.Count == 0) return null;
        foreach (var t in anyStateTransitions)
            if (triggers.Contains(t.Trigger) && (t.CanTransitionToSelf || t.To != current.Name)) return t;
        foreach (var t in stateTransitions)
            if (t.From == current.Name && triggers.Contains(t.Trigger)) return t;
        return null;
    }

    AnimatorState Require(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        return states.TryGetValue(name, out var s) ? s : throw new ArgumentException($"There is no state '{name}'.", nameof(name));
    }
}
