namespace Backend.Errors;

/// <summary>
/// Thrown by route handlers to answer with an error; the error middleware turns it into the
/// status and body of <see cref="ErrorCodes"/>. The message is shown to the caller, so it never
/// holds a ticket or a device identifier.
/// </summary>
public sealed class BackendException(ErrorCode code, string message) : Exception(message)
{
    public ErrorCode Code { get; } = code;
}
