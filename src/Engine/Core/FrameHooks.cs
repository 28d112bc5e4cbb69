using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The per-frame hooks of a behaviour, as flags.</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>Which per-frame hooks a behaviour type overrides, found once per type.</summary>
internal static class FrameHooksOf
{
    static readonly ConcurrentDictionary<System.Type, FrameHooks> known = new();

    public static FrameHooks Type(System.Type type) => known.GetOrAdd(type, static t =>
        (Overrides(t, "Update") ? FrameHooks.Update : 0)
        | (Overrides(t, "LateUpdate") ? FrameHooks.LateUpdate : 0)
        | (Overrides(t, "FixedUpdate") ? FrameHooks.FixedUpdate : 0));

    static bool Overrides(System.Type type, string name)
    {
        try
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, System.Type.EmptyTypes);
            return method is null || method.DeclaringType != typeof(Behaviour);
        }
        catch (AmbiguousMatchException)
        {
            return true; // when in doubt, call it
        }
    }
}
