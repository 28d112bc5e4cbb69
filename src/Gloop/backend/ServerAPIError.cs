namespace Tally;

/// <summary>The result code of every backend operation; the names appear in log lines.</summary>
public enum ServerAPIError
{
    SUCCESS = 0,
    FAIL = 1,
    RESOURCE_OVERLIMIT = 2,
    ACCOUNT_BAN = 3,
    ACCOUNT_JUST_DELETED = 4,
    ACCOUNT_NOT_FOUND = 5,
    EMAIL_NOT_AVAILABLE = 6,
    INVALID_ACCOUNT = 7,
    INVALID_EMAIL_PWD = 8,
    INVALID_DISPLAY_NAME = 9,
    NO_DATA_FOUND = 10,
    DATA_TOO_LARGE = 11,
    ACCOUNT_LINKED_OTHER_CREDENTIAL = 12,
    CREDENTIAL_LINKED_OTHER_ACCOUNT = 13,
    ACCOUNT_LINKED_OTHER_DEVICE = 14,
    DEVICE_LINKED_OTHER_ACCOUNT = 15,
    SERVER_NOT_AVAILABLE = 16,
}
