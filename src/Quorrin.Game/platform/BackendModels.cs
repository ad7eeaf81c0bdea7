using System.Text;

namespace Quorrin.Game.Platform;

// Requests and results of the backend's Client API. Property names are the wire names; a null
// property is left out of the request. TitleId, when null, is filled in from the client's title id.

public sealed record RegisterPlayFabUserRequest
{
    public string? TitleId { get; init; }
    public required string Email { get; init; }
    public required string Password { get; init; }
    /// <summary>The service's default is true, which would also demand a user name the game never has.</summary>
    public bool RequireBothUsernameAndEmail { get; init; }
}

public sealed record RegisterPlayFabUserResult
{
    public string PlayFabId { get; init; } = "";
    public string SessionTicket { get; init; } = "";
    public string? Username { get; init; }
}

public sealed record LoginWithEmailAddressRequest
{
    public string? TitleId { get; init; }
    public required string Email { get; init; }
    public required string Password { get; init; }
}

public sealed record LoginWithFacebookRequest
{
    public string? TitleId { get; init; }
    public required string AccessToken { get; init; }
    public bool CreateAccount { get; init; }
}

public sealed record LoginResult
{
    public string PlayFabId { get; init; } = "";
    public string SessionTicket { get; init; } = "";
    public bool NewlyCreated { get; init; }
    public DateTime? LastLoginTime { get; init; }
}

public sealed record UpdateUserTitleDisplayNameRequest
{
    public required string DisplayName { get; init; }
}

public sealed record UpdateUserTitleDisplayNameResult
{
    public string? DisplayName { get; init; }
}

public enum UserDataPermission { Private, Public }

public sealed record UpdateUserDataRequest
{
    /// <summary>Keys to write; a null value removes the key.</summary>
    public required IReadOnlyDictionary<string, string?> Data { get; init; }
    public UserDataPermission? Permission { get; init; }
}

public sealed record UpdateUserDataResult
{
    public uint DataVersion { get; init; }
}

public sealed record StatisticUpdate
{
    public required string StatisticName { get; init; }
    public int Value { get; init; }
}

public sealed record UpdatePlayerStatisticsRequest
{
    public required IReadOnlyList<StatisticUpdate> Statistics { get; init; }
}

public sealed record UpdatePlayerStatisticsResult;

public sealed record GetPlayerStatisticsRequest
{
    /// <summary>The statistics to read; null reads all the player has.</summary>
    public IReadOnlyList<string>? StatisticNames { get; init; }
}

public sealed record StatisticValue
{
    public string StatisticName { get; init; } = "";
    public int Value { get; init; }
    public uint Version { get; init; }
}

public sealed record GetPlayerStatisticsResult
{
    /// <summary>The player's values; a statistic the player never posted is missing.</summary>
    public IReadOnlyList<StatisticValue> Statistics { get; init; } = [];
}

public sealed record PlayerProfileViewConstraints
{
    public bool ShowDisplayName { get; init; }
    public bool ShowAvatarUrl { get; init; }
}

public sealed record GetLeaderboardRequest
{
    public required string StatisticName { get; init; }
    public int StartPosition { get; init; }
    public int? MaxResultsCount { get; init; }
    public PlayerProfileViewConstraints? ProfileConstraints { get; init; }
}

public sealed record PlayerProfileModel
{
    public string? PlayerId { get; init; }
    public string? DisplayName { get; init; }
    public string? AvatarUrl { get; init; }
}

public sealed record PlayerLeaderboardEntry
{
    public string? PlayFabId { get; init; }
    public string? DisplayName { get; init; }
    public int StatValue { get; init; }
    /// <summary>Zero-based rank over the whole leaderboard.</summary>
    public int Position { get; init; }
    public PlayerProfileModel? Profile { get; init; }
}

public sealed record GetLeaderboardResult
{
    public IReadOnlyList<PlayerLeaderboardEntry> Leaderboard { get; init; } = [];
    public int Version { get; init; }
    public DateTime? NextReset { get; init; }
}

public sealed record UpdateAvatarUrlRequest
{
    /// <summary>An empty text removes the avatar.</summary>
    public required string ImageUrl { get; init; }
}

public sealed record EmptyResponse;

/// <summary>A call of one of the server's own functions, by name, with its argument (serialized as it stands).</summary>
public sealed record ExecuteCloudScriptRequest
{
    public required string FunctionName { get; init; }
    public object? FunctionParameter { get; init; }
    public bool? GeneratePlayStreamEvent { get; init; }
}

/// <summary>Why a server function did not run to its end ("CloudScriptNotFound", ...); the call itself succeeded.</summary>
public sealed record ScriptExecutionError
{
    public string? Error { get; init; }
    public string? Message { get; init; }
    public string? StackTrace { get; init; }
}

public sealed record ExecuteCloudScriptResult
{
    public string? FunctionName { get; init; }
    public int Revision { get; init; }
    /// <summary>What the function returned, as JSON; absent when it failed or returned nothing.</summary>
    public System.Text.Json.JsonElement? FunctionResult { get; init; }
    public double ExecutionTimeSeconds { get; init; }
    public ScriptExecutionError? Error { get; init; }
}

public sealed record SendAccountRecoveryEmailRequest
{
    public string? TitleId { get; init; }
    public required string Email { get; init; }
}

public sealed record SendAccountRecoveryEmailResult;

/// <summary>Numbers of the errors the game may meet. Unknown, ConnectionError and JsonParseError come from the client itself, never from the service.</summary>
public enum BackendErrorCode
{
    Success = 0,
    Unknown = 1,
    ConnectionError = 2,
    JsonParseError = 3,
    InvalidParams = 1000,
    AccountNotFound = 1001,
    AccountBanned = 1002,
    InvalidTitleId = 1004,
    InvalidEmailAddress = 1005,
    EmailAddressNotAvailable = 1006,
    InvalidUsername = 1007,
    InvalidPassword = 1008,
    UsernameNotAvailable = 1009,
    InvalidFacebookToken = 1013,
    NameNotAvailable = 1058,
    InvalidRequest = 1071,
    InvalidUserStatistics = 1073,
    NotAuthenticated = 1074,
    APINotEnabledForGameClientAccess = 1082,
    InvalidSessionTicket = 1100,
    InternalServerError = 1110,
    ServiceUnavailable = 1123,
    InvalidAPIEndpoint = 1131,
    InvalidEmailOrPassword = 1142,
    FacebookAPIError = 1143,
    InvalidContentType = 1144,
    KeyLengthExceeded = 1145,
    DataLengthExceeded = 1146,
    TooManyKeys = 1147,
    StatisticNotFound = 1195,
    StatisticVersionClosedForWrites = 1197,
    StatisticVersionInvalid = 1198,
    APIClientRequestRateLimitExceeded = 1199,
    InvalidJSONContent = 1200,
    StatisticCountLimitExceeded = 1203,
    DuplicateStatisticName = 1253,
    LeaderboardVersionNotAvailable = 1277,
    DataUpdateRateExceeded = 1287,
    RequestViewConstraintParamsNotAllowed = 1303,
    StatisticValueAggregationOverflow = 1308,
    FailedLoginAttemptRateLimitExceeded = 1356,
}

/// <summary>Why a backend call failed: the service's error answer, or the client's own reason when no usable answer came.</summary>
public sealed record BackendError
{
    /// <summary>The HTTP status number; 0 when no answer arrived.</summary>
    public int HttpCode { get; init; }
    /// <summary>The HTTP status name without blanks ("BadRequest"); empty when no answer arrived.</summary>
    public string HttpStatus { get; init; } = "";
    /// <summary>The error's name ("InvalidParams").</summary>
    public string Error { get; init; } = "";
    public int ErrorCode { get; init; }
    public string ErrorMessage { get; init; } = "";
    /// <summary>Per-field messages, when the service sent them.</summary>
    public IReadOnlyDictionary<string, string[]>? ErrorDetails { get; init; }
    /// <summary>When the service throttled the call: the seconds it asks the client to wait before trying again.</summary>
    public int? RetryAfterSeconds { get; init; }
    /// <summary>The path of the call that failed ("/Client/GetLeaderboard").</summary>
    public string ApiEndpoint { get; init; } = "";

    /// <summary>The full error report: the call, the error, its message and every detail line.</summary>
    public string GenerateErrorReport()
    {
        var report = new StringBuilder();
        report.Append(ApiEndpoint).Append(": ").Append(Error).Append(" (").Append(ErrorCode);
        if (HttpCode != 0)
            report.Append(", HTTP ").Append(HttpCode).Append(' ').Append(HttpStatus);
        report.Append("): ").Append(ErrorMessage);
        if (ErrorDetails is not null)
        {
            foreach (var (field, messages) in ErrorDetails)
                report.Append('\n').Append(field).Append(": ").Append(string.Join(" ", messages));
        }
        return report.ToString();
    }
}
