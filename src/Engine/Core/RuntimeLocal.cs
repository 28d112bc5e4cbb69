namespace Engine;

/// <summary>
/// A value each <see cref="GameRuntime"/> keeps its own copy of: what would otherwise be a static field (a
/// manager's one instance, a registry of enabled objects), without two games in one process sharing it. Reads
/// and writes go to the copy of <see cref="GameRuntime.Current"/>; with no runtime in effect a read gives the
/// default, clearing does nothing and setting anything else is refused.
/// </summary>
public sealed class RuntimeLocal<T>
{
    internal readonly int Slot = RuntimeLocalSlots.Next();

    /// <summary>The current runtime's copy; the default while it has none.</summary>
    public T? Value
    {
        get => GameRuntime.Current is { } runtime ? Get(runtime) : default;
        set
        {
            if (GameRuntime.Current is { } runtime) Set(runtime, value);
            else if (!EqualityComparer<T>.Default.Equals(value, default)) throw new InvalidOperationException("No game is running.");
        }
    }

    /// <summary><paramref name="runtime"/>'s copy; the default while it has none.</summary>
    public T? Get(GameRuntime runtime) => runtime.GetLocal(this) is Box box ? box.Value : default;

    public void Set(GameRuntime runtime, T? value)
    {
        if (runtime.GetLocal(this) is Box box) box.Value = value;
        else runtime.SetLocal(this, new Box { Value = value });
    }

    /// <summary><paramref name="runtime"/>'s copy, made by <paramref name="create"/> the first time.</summary>
    public T GetOrCreate(GameRuntime runtime, Func<T> create)
    {
        if (runtime.GetLocal(this) is not Box box)
        {
            box = new Box { Value = create() };
            runtime.SetLocal(this, box);
        }
        return box.Value!;
    }

    // A box per runtime keeps reads free of casts between value types and object.
    sealed class Box
    {
        public T? Value;
    }
}

// Outside the generic type: a static there would be one counter per T, and two types would share a slot.
static class RuntimeLocalSlots
{
    static int made;

    public static int Next() => Interlocked.Increment(ref made) - 1;
}
