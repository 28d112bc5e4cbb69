namespace BackendClient;

/// <summary>
/// Error codes of the backend. The service sends most of them; a few are listed only so that their
/// names can be shown. A transport failure is reported as <see cref="ServiceUnavailable"/>.
/// </summary>
public enum BackendErrorCode
{
    Unknown = 500,
    InvalidParams = 1000,
    AccountNotFound = 1001,
    AccountBanned = 1002,
    ServerError = 1039,
    RequestBodyTooLarge = 1068,
    InvalidAccount = 1078,
    ServiceUnavailable = 1123,
    DownstreamServiceUnavailable = 1127,
    DailyActiveUsersLimitExceeded = 1129,
    ConcurrentEdit = 1133,
    ValueTooLong = 1146,
    ClientRequestRateLimitExceeded = 1199,
    DataUpdateRateExceeded = 1287,
    AccountDeleted = 1322,
    ConcurrentRequestLimitExceeded = 1342,

    SessionTicketMissing = 2001,
    SessionTicketInvalid = 2002,
    SessionTicketExpired = 2003,
    TitleIdInvalid = 2004,
    ItemNotFound = 2005,
    CatalogNotFound = 2006,
    ItemUsesExhausted = 2007,
    ItemNotConsumable = 2008,
    TooManyKeys = 2009,
    RouteNotFound = 2010,
    MethodNotAllowed = 2011,
    UnsupportedContentType = 2012,

    /// <summary>The player keeps the most keys allowed; an update that adds keys is refused.</summary>
    UserDataKeyLimitExceeded = 2013,

    /// <summary>The player's data holds the most bytes allowed; an update that grows it is refused.</summary>
    UserDataSizeLimitExceeded = 2014,

    /// <summary>The player has written the most events allowed for the day.</summary>
    EventLimitExceeded = 2015,
    EventBodyTooLarge = 2016,
    AccountCreationRateExceeded = 2017,
    InvalidTicketRateExceeded = 2018,
    UriTooLong = 2019,
    RequestHeadersTooLarge = 2020,
    MalformedRequest = 2021,
    RequestTimeout = 2022,

    /// <summary>The service's store has no room: nothing was written, reads still work. It passes.</summary>
    StorageFull = 2023,
}
