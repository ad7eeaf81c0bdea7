using System.Diagnostics;
using Quorrin.Backend.Api;
using Quorrin.Game.Run.Recording;

namespace Quorrin.Backend.Runs;

/// <summary>
/// ExecuteCloudScript: calls one of the server's own functions by name with its argument, answered in the hosted
/// API's result shape. A function that does not exist, or that fails, is told in the result's Error, not as a failed
/// call, as the hosted API does.
/// </summary>
internal sealed class CloudScriptEndpoints(LevelRunFunctions functions, ILogger<CloudScriptEndpoints> log)
{
    public const string OPERATION = "ExecuteCloudScript";

    /// <summary>The largest run in base64, with room for the rest of the call.</summary>
    public const int MAX_BODY_BYTES = RunRecordFormat.MAX_BYTES / 3 * 4 + 8 * 1024;

    public void Map(IEndpointRouteBuilder routes) =>
        routes.MapCall<ExecuteCloudScriptRequest, ExecuteCloudScriptResult>(OperationEndpoints.PREFIX + OPERATION, Access.Session, MAX_BODY_BYTES, ExecuteAsync);

    private async Task<ExecuteCloudScriptResult> ExecuteAsync(ExecuteCloudScriptRequest request, CallContext call)
    {
        var name = Validate.Text(request.FunctionName, "FunctionName", 1, 100);
        var clock = Stopwatch.StartNew();
        object? result = null;
        var processor = TimeSpan.Zero;
        ScriptExecutionError? error = null;
        switch (name)
        {
            case LevelRunFunctions.SUBMIT_LEVEL_RUN:
                (result, processor) = await functions.SubmitAsync(request.FunctionParameter, call);
                break;
            case LevelRunFunctions.GET_LEVEL_RUN:
                result = await functions.GetRunAsync(request.FunctionParameter);
                break;
            default:
                log.LogInformation("Player {PlayerId} called the unknown function {Name}", call.PlayerId, name);
                error = new ScriptExecutionError("CloudScriptNotFound", $"No function named {name} was found to execute");
                break;
        }
        return new ExecuteCloudScriptResult
        {
            FunctionName = name,
            FunctionResult = result,
            Error = error,
            ExecutionTimeSeconds = clock.Elapsed.TotalSeconds,
            ProcessorTimeSeconds = processor.TotalSeconds,
        };
    }
}
