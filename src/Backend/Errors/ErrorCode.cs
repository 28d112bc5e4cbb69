namespace Backend.Errors;

/// <summary>
/// The closed set of error codes the service answers with. Codes below 2000 keep the numbers the
/// game's retry rules already know; codes from 2000 on are this service's own.
/// </summary>
public enum ErrorCode
{
    Unknown = 500,
    InvalidParams = 1000,
    AccountNotFound = 1001,
    AccountBanned = 1002,
    RequestBodyTooLarge = 1068,
    InvalidAccount = 1078,
    ServiceUnavailable = 1123,
    ConcurrentEdit = 1133,
    ValueTooLong = 1146,
    ClientRequestRateLimitExceeded = 1199,
    DataUpdateRateExceeded = 1287,
    AccountDeleted = 1322,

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
    UserDataKeyLimitExceeded = 2013,
    UserDataSizeLimitExceeded = 2014,
    EventLimitExceeded = 2015,
    EventBodyTooLarge = 2016,
    AccountCreationRateExceeded = 2017,
    InvalidTicketRateExceeded = 2018,
    UriTooLong = 2019,
    RequestHeadersTooLarge = 2020,
    MalformedRequest = 2021,
    RequestTimeout = 2022,
    StorageFull = 2023,
}
