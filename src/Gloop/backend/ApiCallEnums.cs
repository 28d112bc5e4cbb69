namespace Tally;

/// <summary>What a call object reports through its completion callback.</summary>
public enum APICallResult
{
    API_OK = 0,
    API_FAIL = 1,
}

/// <summary>What the error handling of a call decided.</summary>
public enum HandleAPIError
{
    /// <summary>The call has failed and has reported it.</summary>
    RETURN_FAIL = 0,

    /// <summary>The call is queued again.</summary>
    RETRYING = 1,
}

/// <summary>Which call a <see cref="PlayfabAPICall"/> is, for the log.</summary>
public enum PlayfabAPIName
{
    None = 0,
    DevLoginOrRegister = 1,
    EmailLogin = 2,
    EmailRegister = 3,
    FacebookLoginOrRegister = 4,
    AppleSignInOrRegister = 5,
    GooglePlaySignInOrRegister = 6,
    OpenIDLoginOrRegister = 7,
    UploadPlayerData = 8,
    DownloadPlayerData = 9,
    LinkDevice = 10,
    GetAccountInfo = 11,
}
