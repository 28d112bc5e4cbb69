/*
 * Turns an error code into the name and HTTP status it is answered with. Both methods compute
 * their result from the enum value alone and hold no state, so a new code gets its name by itself
 * but needs its own arm in StatusOf to answer with anything but 500.
 */
using System.Net;

namespace Backend.Errors;

/// <summary>Name and HTTP status of every <see cref="ErrorCode"/>.</summary>
public static class ErrorCodes
{
    /// <summary>
    /// The name is the enum member's identifier, so renaming a member changes what this returns. A
    /// number with no member gives its digits.
    /// </summary>
    public static string NameOf(ErrorCode code) => code.ToString();

    /// <summary>
    /// Several codes share a status, so the status alone does not identify the error: 409 covers
    /// ConcurrentEdit, ItemUsesExhausted and the user data limits, among others. Similar names can
    /// differ too: RequestBodyTooLarge gives 413 but EventBodyTooLarge gives 400. Of the defined
    /// codes only Unknown reaches the fallback, and a code added without an arm would compile and
    /// join it there.
    /// </summary>
    public static HttpStatusCode StatusOf(ErrorCode code) => code switch
    {
        ErrorCode.InvalidParams => HttpStatusCode.BadRequest,
        ErrorCode.ValueTooLong => HttpStatusCode.BadRequest,
        ErrorCode.TooManyKeys => HttpStatusCode.BadRequest,
        ErrorCode.TitleIdInvalid => HttpStatusCode.BadRequest,
        ErrorCode.InvalidAccount => HttpStatusCode.BadRequest,
        ErrorCode.EventBodyTooLarge => HttpStatusCode.BadRequest,
        ErrorCode.MalformedRequest => HttpStatusCode.BadRequest,
        ErrorCode.UnsupportedContentType => HttpStatusCode.UnsupportedMediaType,
        ErrorCode.UserDataKeyLimitExceeded => HttpStatusCode.Conflict,
        ErrorCode.UserDataSizeLimitExceeded => HttpStatusCode.Conflict,
        ErrorCode.EventLimitExceeded => HttpStatusCode.TooManyRequests,
        ErrorCode.AccountCreationRateExceeded => HttpStatusCode.TooManyRequests,
        ErrorCode.InvalidTicketRateExceeded => HttpStatusCode.TooManyRequests,
        ErrorCode.UriTooLong => HttpStatusCode.RequestUriTooLong,
        ErrorCode.RequestHeadersTooLarge => HttpStatusCode.RequestHeaderFieldsTooLarge,
        ErrorCode.RequestTimeout => HttpStatusCode.RequestTimeout,
        ErrorCode.SessionTicketMissing => HttpStatusCode.Unauthorized,
        ErrorCode.SessionTicketInvalid => HttpStatusCode.Unauthorized,
        ErrorCode.SessionTicketExpired => HttpStatusCode.Unauthorized,
        ErrorCode.AccountBanned => HttpStatusCode.Forbidden,
        ErrorCode.AccountNotFound => HttpStatusCode.NotFound,
        ErrorCode.ItemNotFound => HttpStatusCode.NotFound,
        ErrorCode.CatalogNotFound => HttpStatusCode.NotFound,
        ErrorCode.RouteNotFound => HttpStatusCode.NotFound,
        ErrorCode.MethodNotAllowed => HttpStatusCode.MethodNotAllowed,
        ErrorCode.AccountDeleted => HttpStatusCode.Gone,
        ErrorCode.ItemUsesExhausted => HttpStatusCode.Conflict,
        ErrorCode.ItemNotConsumable => HttpStatusCode.Conflict,
        ErrorCode.ConcurrentEdit => HttpStatusCode.Conflict,
        ErrorCode.RequestBodyTooLarge => HttpStatusCode.RequestEntityTooLarge,
        ErrorCode.ClientRequestRateLimitExceeded => HttpStatusCode.TooManyRequests,
        ErrorCode.DataUpdateRateExceeded => HttpStatusCode.TooManyRequests,
        ErrorCode.ServiceUnavailable => HttpStatusCode.ServiceUnavailable,
        ErrorCode.StorageFull => HttpStatusCode.InsufficientStorage,
        _ => HttpStatusCode.InternalServerError,
    };
}
