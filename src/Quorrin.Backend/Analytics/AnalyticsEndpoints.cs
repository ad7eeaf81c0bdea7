using System.Text.Json;
using System.Text.RegularExpressions;
using Quorrin.Backend.Api;
using Quorrin.Backend.Security;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Analytics;

/// <summary>
/// The ingestion of the games' analytics. A game first gets an installation id from the server (RegisterInstall), and
/// sends its events under it, with its session ticket when it has one; an id the server did not issue is refused. Each
/// installation, each player and each client address has a budget of events; a batch over one is refused whole with
/// 429. Events carry ids their sender chose, so a batch sent again after a lost answer is counted once. A batch is
/// checked whole before anything is stored: one bad event refuses the batch and stores none of it. Only a few analytics
/// writes wait for the database at once, so a flood is refused instead of queueing in front of the game's own writes.
/// </summary>
internal sealed partial class AnalyticsEndpoints(IStorage storage, AnalyticsStore store, InstallIds installs, SessionStore sessions,
    BackendOptions options, TimeProvider time)
{
    public const string PATH = "/Analytics/WriteEvents";
    public const string REGISTER_PATH = "/Analytics/RegisterInstall";
    public const int MAX_EVENTS_PER_BATCH = 100;
    public const int MAX_BODY_BYTES = 64 * 1024;
    private const int MAX_PARAMETERS = 10;
    private const int MAX_NAME_LENGTH = 64;
    private const int MAX_TEXT_VALUE_LENGTH = 64;

    private readonly TokenBuckets _installsPerAddress = new(options.Analytics.InstallsPerAddressBurst, options.Analytics.InstallsPerAddressPerHour / 60.0, time);
    private readonly TokenBuckets _perInstall = new(options.Analytics.EventsPerInstallBurst, options.Analytics.EventsPerInstallPerMinute, time);
    private readonly TokenBuckets _perAddress = new(options.Analytics.EventsPerAddressBurst, options.Analytics.EventsPerAddressPerMinute, time);
    private readonly SemaphoreSlim _writes = new(1, 1);
    private int _waiting;

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapCall<RegisterInstallRequest, RegisterInstallResult>(REGISTER_PATH, Access.Title, null, RegisterAsync);
        routes.MapCall<WriteAnalyticsEventsRequest, WriteAnalyticsEventsResult>(PATH, Access.Title, MAX_BODY_BYTES, WriteAsync);
    }

    private async Task<RegisterInstallResult> RegisterAsync(RegisterInstallRequest request, CallContext call)
    {
        if (!_installsPerAddress.TryTake(ClientAddressKey.Of(call.ClientAddress), 1, out var wait))
            throw Throttled(wait, "Too many new installations from this address; try again later");
        return new RegisterInstallResult(await installs.IssueAsync());
    }

    private async Task<WriteAnalyticsEventsResult> WriteAsync(WriteAnalyticsEventsRequest request, CallContext call)
    {
        var installId = Validate.Required(request.InstallId, "InstallId");
        if (!IdPattern().IsMatch(installId) || !await installs.IsIssuedAsync(installId))
            throw new ApiException(new ApiError(StatusCodes.Status401Unauthorized, ApiErrorCode.NotAuthenticated,
                $"The install id was not issued by this server; ask {REGISTER_PATH} for one"));
        var playerId = call.Http.Request.Headers["X-Authorization"] is { Count: > 0 } ticket ? await sessions.AuthenticateAsync(ticket) : null;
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
        // A player's events count against the player however many installations they send from.
        if (!_perInstall.TryTakeBoth(playerId is null ? "install:" + installId : "player:" + playerId, events.Count,
                _perAddress, ClientAddressKey.Of(call.ClientAddress), out var wait))
            throw Throttled(wait, "Too many analytics events; try again later");
        if (Interlocked.Increment(ref _waiting) > options.Analytics.MaxWritesWaiting)
        {
            Interlocked.Decrement(ref _waiting);
            throw Throttled(TimeSpan.FromSeconds(1), "The server is busy with analytics; try again shortly");
        }
        int accepted;
        try
        {
            // One analytics write at a time: the game's writes queue behind one batch at most.
            await _writes.WaitAsync();
            try { accepted = await storage.WriteAsync(scope => store.AddAsync(scope, installId, source, events, now.ToUnixTimeMilliseconds(), playerId)); }
            finally { _writes.Release(); }
        }
        finally
        {
            Interlocked.Decrement(ref _waiting);
        }
        return new WriteAnalyticsEventsResult(accepted, events.Count - accepted);
    }

    private AnalyticsEvent Check(AnalyticsEventInput input, DateTimeOffset now)
    {
        var settings = options.Analytics;
        var id = Validate.Required(input.Id, "Id");
        if (!IdPattern().IsMatch(id))
            throw new ApiException(ApiError.InvalidParams("Id", "Id must be 8 to 64 letters, digits or dashes."));
        var name = Validate.Text(input.Name, "Name", 1, MAX_NAME_LENGTH);
        var at = Validate.Required(input.Time, "Time");
        if (at < (now - settings.Retention).ToUnixTimeMilliseconds() || at > (now + settings.MaxAhead).ToUnixTimeMilliseconds())
            throw new ApiException(ApiError.InvalidParams("Time", $"Time must be within the last {settings.Retention.TotalDays:0} days and not ahead of the server's clock."));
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
            if (map.TryGetValue("Level", out var levelValue))
            {
                // Only the game's levels: a forged number would open a row of its own in every funnel.
                if (levelValue.ValueKind != JsonValueKind.Number || !levelValue.TryGetInt32(out var number) || number < 1 || number > settings.MaxLevel)
                    throw new ApiException(ApiError.InvalidParams("Parameters", $"Level must be a level of the game, 1 to {settings.MaxLevel}."));
                level = number;
            }
            parameters = JsonSerializer.Serialize(map);
        }
        return new AnalyticsEvent(id, at, name, level, input.Delta, parameters);
    }

    private static ApiException Throttled(TimeSpan wait, string message) =>
        new(new ApiError(StatusCodes.Status429TooManyRequests, ApiErrorCode.APIClientRequestRateLimitExceeded, message)
        { RetryAfterSeconds = Math.Max((int)Math.Ceiling(wait.TotalSeconds), 1) });

    [GeneratedRegex("^[A-Za-z0-9-]{8,64}$", RegexOptions.CultureInvariant, 100)]
    private static partial Regex IdPattern();
}
