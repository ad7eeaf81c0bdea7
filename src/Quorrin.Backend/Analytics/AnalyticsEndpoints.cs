using System.Text.Json;
using System.Text.RegularExpressions;
using Quorrin.Backend.Api;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Analytics;

/// <summary>
/// The ingestion of the games' analytics: batches of events, each with an id its sender chose, so
/// a batch sent again after a lost answer is counted once. A batch is checked whole before anything
/// is stored: one bad event refuses the batch and stores none of it.
/// </summary>
internal sealed partial class AnalyticsEndpoints(IStorage storage, AnalyticsStore store, TimeProvider time)
{
    public const string PATH = "/Analytics/WriteEvents";
    public const int MAX_EVENTS_PER_BATCH = 100;
    public const int MAX_BODY_BYTES = 128 * 1024;
    private const int MAX_PARAMETERS = 10;
    private const int MAX_NAME_LENGTH = 64;
    private const int MAX_TEXT_VALUE_LENGTH = 256;

    // Events older than this or from further ahead are a broken clock; they would only skew the funnel.
    private static readonly TimeSpan _maxAge = TimeSpan.FromDays(90);
    private static readonly TimeSpan _maxAhead = TimeSpan.FromDays(1);

    public void Map(IEndpointRouteBuilder routes) =>
        routes.MapCall<WriteAnalyticsEventsRequest, WriteAnalyticsEventsResult>(PATH, Access.Title, MAX_BODY_BYTES, WriteAsync);

    private async Task<WriteAnalyticsEventsResult> WriteAsync(WriteAnalyticsEventsRequest request, CallContext call)
    {
        var installId = Validate.Required(request.InstallId, "InstallId");
        if (!IdPattern().IsMatch(installId))
            throw new ApiException(ApiError.InvalidParams("InstallId", "InstallId must be 8 to 64 letters, digits or dashes."));
        var source = Validate.Required(request.Source, "Source");
        var list = Validate.Required(request.Events, "Events");
        if (list.Count is 0 or > MAX_EVENTS_PER_BATCH)
            throw new ApiException(ApiError.InvalidParams("Events", $"Between 1 and {MAX_EVENTS_PER_BATCH} events per batch."));
        var now = time.GetUtcNow();
        var events = new List<AnalyticsEvent>(list.Count);
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var input in list)
        {
            var checkedEvent = Check(Validate.Required(input, "Events"), now);
            // A sender repeats a batch, never an event within one; a repeat here is a faulty sender.
            if (!ids.Add(checkedEvent.Id))
                throw new ApiException(ApiError.InvalidParams("Events", $"Event id {checkedEvent.Id} is repeated in the batch."));
            events.Add(checkedEvent);
        }
        var accepted = await storage.WriteAsync(scope => store.AddAsync(scope, installId, source, events, now.ToUnixTimeMilliseconds()));
        return new WriteAnalyticsEventsResult(accepted, events.Count - accepted);
    }

    private static AnalyticsEvent Check(AnalyticsEventInput input, DateTimeOffset now)
    {
        var id = Validate.Required(input.Id, "Id");
        if (!IdPattern().IsMatch(id))
            throw new ApiException(ApiError.InvalidParams("Id", "Id must be 8 to 64 letters, digits or dashes."));
        var name = Validate.Text(input.Name, "Name", 1, MAX_NAME_LENGTH);
        var at = Validate.Required(input.Time, "Time");
        if (at < (now - _maxAge).ToUnixTimeMilliseconds() || at > (now + _maxAhead).ToUnixTimeMilliseconds())
            throw new ApiException(ApiError.InvalidParams("Time", "Time is not within the last 90 days."));
        if (input.Delta is { } delta && (!double.IsFinite(delta) || input.Parameters is not null))
            throw new ApiException(ApiError.InvalidParams("Delta", "A counter change has a finite Delta and no Parameters."));
        int? level = null;
        string? parameters = null;
        if (input.Parameters is { } map)
        {
            if (map.Count > MAX_PARAMETERS)
                throw new ApiException(ApiError.InvalidParams("Parameters", $"At most {MAX_PARAMETERS} parameters."));
            foreach (var (key, value) in map)
            {
                Validate.Text(key, "Parameters", 1, MAX_NAME_LENGTH);
                var fits = value.ValueKind switch
                {
                    JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => true,
                    JsonValueKind.String => value.GetString()!.Length <= MAX_TEXT_VALUE_LENGTH,
                    _ => false,
                };
                if (!fits)
                    throw new ApiException(ApiError.InvalidParams("Parameters", $"Parameter {key} must be a number, a truth value or a short text."));
            }
            if (map.TryGetValue("Level", out var levelValue) && levelValue.ValueKind == JsonValueKind.Number && levelValue.TryGetInt32(out var number))
                level = number;
            parameters = JsonSerializer.Serialize(map);
        }
        return new AnalyticsEvent(id, at, name, level, input.Delta, parameters);
    }

    [GeneratedRegex("^[A-Za-z0-9-]{8,64}$", RegexOptions.CultureInvariant, 100)]
    private static partial Regex IdPattern();
}
