using System.Text.Json;

namespace Quorrin.Backend.Runs;

/// <summary>A call of a server-side function: its name, its argument (any JSON) and the hosted API's revision fields,
/// which this server reads and ignores, since it has one revision of its functions, the one it was built with.</summary>
internal sealed record ExecuteCloudScriptRequest
{
    public string? FunctionName { get; init; }
    public JsonElement? FunctionParameter { get; init; }
    public string? RevisionSelection { get; init; }
    public int? SpecificRevision { get; init; }
    public bool? GeneratePlayStreamEvent { get; init; }
}

/// <summary>Why a function did not run to its end, in the hosted API's shape; the call itself still succeeds.</summary>
internal sealed record ScriptExecutionError(string Error, string Message, string? StackTrace = null);

internal sealed record LogStatement(string Level, string Message, object? Data = null);

internal sealed record ExecuteCloudScriptResult
{
    public required string FunctionName { get; init; }
    public int Revision { get; init; } = 1;
    public object? FunctionResult { get; init; }
    public bool? FunctionResultTooLarge { get; init; }
    public IReadOnlyList<LogStatement> Logs { get; init; } = [];
    public bool? LogsTooLarge { get; init; }
    public double ExecutionTimeSeconds { get; init; }
    public double ProcessorTimeSeconds { get; init; }
    public long MemoryConsumedBytes { get; init; }
    public int APIRequestsIssued { get; init; }
    public int HttpRequestsIssued { get; init; }
    public ScriptExecutionError? Error { get; init; }
}

/// <summary>The argument of "SubmitLevelRun": the run that won the level, its bytes in base64.</summary>
internal sealed record SubmitLevelRunParameter
{
    public string? Run { get; init; }
}

/// <summary>
/// What "SubmitLevelRun" answers: taken (the board's new value), or refused with the name of the reason and, when the
/// run came too soon after the last level, how long to wait before sending it again.
/// </summary>
internal sealed record SubmitLevelRunResult(bool Accepted, int Value, string? Error = null, string? Message = null, int? RetryAfterSeconds = null);

/// <summary>The argument of "GetLevelRun": the player whose winning run is asked for.</summary>
internal sealed record GetLevelRunParameter
{
    public string? PlayFabId { get; init; }
}

/// <summary>The run that last raised the player's value, with the level and game version it was flown in; no run when there is none.</summary>
internal sealed record GetLevelRunResult(string PlayFabId, string? Run, int? Level, string? GameVersion);
