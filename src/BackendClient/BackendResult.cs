/*
 * Carries a request's outcome as a value or an error. The private constructor leaves Success and
 * Failure as the ways in, and both reject null, so exactly one side is set.
 */
using System.Diagnostics.CodeAnalysis;

namespace BackendClient;

/// <summary>Either the result of a request or its error, never both.</summary>
public sealed class BackendResult<T>
    where T : class
{
    private BackendResult(T? value, BackendError? error)
    {
        Value = value;
        Error = error;
    }

    public T? Value { get; }

    public BackendError? Error { get; }

    /// <summary>
    /// Lets the compiler treat Value or Error as non-null after a check.
    /// </summary>
    [MemberNotNullWhen(true, nameof(Value))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool IsSuccess => Error is null;

    public static BackendResult<T> Success(T value) => new(value ?? throw new ArgumentNullException(nameof(value)), null);

    public static BackendResult<T> Failure(BackendError error) => new(null, error ?? throw new ArgumentNullException(nameof(error)));
}
