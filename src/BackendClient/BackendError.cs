using System.Globalization;

namespace BackendClient;

/// <summary>What a failed request reports: the backend's numeric code, its name and a message.</summary>
public sealed class BackendError
{
    public BackendError(int code, string? name, string message, int httpStatus = 0)
    {
        Code = code;
        Name = string.IsNullOrEmpty(name) ? NameOf(code) : name;
        Message = message;
        HttpStatus = httpStatus;
    }

    public int Code { get; }

    public string Name { get; }

    public string Message { get; }

    /// <summary>The HTTP status of the answer; 0 when no answer came.</summary>
    public int HttpStatus { get; }

    /// <summary>True when the request never got an answer from the service (refused, timed out, unreachable, garbled).</summary>
    public bool IsTransportFailure => HttpStatus == 0 && Code == (int)BackendErrorCode.ServiceUnavailable;

    /// <summary>The name of a code, or its number when it has none.</summary>
    public static string NameOf(int code) =>
        Enum.IsDefined(typeof(BackendErrorCode), code) ? ((BackendErrorCode)code).ToString() : code.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A request that got no usable answer. It is reported as 1123 ServiceUnavailable because that is
    /// what it is to the caller: a transient condition worth retrying.
    /// </summary>
    public static BackendError Transport(string message) =>
        new((int)BackendErrorCode.ServiceUnavailable, null, message);

    public override string ToString() => $"{Name} ({Code.ToString(CultureInfo.InvariantCulture)}): {Message}";
}
