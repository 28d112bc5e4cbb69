/*
 * Extension methods accept a null receiver, so callers can raise an unset delegate of up to four
 * arguments without a null check.
 */
namespace Tally;

/// <summary>Calls optional callbacks only when they are set.</summary>
public static class Extensions
{
    public static void SafeInvoke(this Action? action) => action?.Invoke();
    /// <summary>
    /// The argument is evaluated before the null test, even when nothing gets called; an exception
    /// thrown by the callback still reaches the caller.
    /// </summary>
    public static void SafeInvoke<T1>(this Action<T1>? action, T1 a) => action?.Invoke(a);
    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? action, T1 a, T2 b) => action?.Invoke(a, b);
    public static void SafeInvoke<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 a, T2 b, T3 c) => action?.Invoke(a, b, c);
    public static void SafeInvoke<T1, T2, T3, T4>(this Action<T1, T2, T3, T4>? action, T1 a, T2 b, T3 c, T4 d) => action?.Invoke(a, b, c, d);
}
