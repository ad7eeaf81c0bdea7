using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Services.Http;

namespace Quorrin.Services.Analytics;

/// <summary>
/// Sends the game's analytics to the backend server's ingestion. A report is only copied into a waiting
/// slot for a thread of its own, so no frame waits or allocates for it. That thread formats the events
/// (here, and in what it sends, it allocates as it likes: it is not a frame), keeps them in a queue on
/// disk, sends them in batches once the server's address is known, and removes a batch only when the
/// server's answer says it took every event of it (a batch it refuses goes again event by event, so only
/// the event it cannot take is dropped); while the server cannot be reached it waits longer and longer between
/// tries, and the queue survives a restart of the game. Each event carries an id chosen here, so a
/// batch whose answer was lost is sent again without being counted twice. The installation's id comes from the
/// server, asked for once before the first batch and again whenever the server no longer knows it.
/// </summary>
public sealed class BackendAnalytics : IAnalytics, IDisposable
{
    public const string INGEST_PATH = "/Analytics/WriteEvents";
    public const string REGISTER_PATH = "/Analytics/RegisterInstall";
    private const int MAX_ANSWER_BYTES = 64 * 1024;

    private readonly BackendAnalyticsOptions _options;
    private readonly ILog? _log;
    private readonly TimeProvider _time;
    private readonly HttpClient _http;
    private readonly PendingReports _reports;
    private readonly CancellationTokenSource _stopping = new();
    private readonly Thread _loop;
    private int _waiting;
    // Whether a send may go out: false from a failed send until its retry timer has fired.
    private bool _retryDue = true;
    private ITimer? _retry;
    private Uri? _endpoint;

    public BackendAnalytics(BackendAnalyticsOptions options, ILog? log = null, HttpMessageHandler? handler = null, TimeProvider? time = null)
    {
        _options = options;
        _log = log;
        _time = time ?? TimeProvider.System;
        _reports = new PendingReports(options.PendingLimit);
        // A handler given from outside belongs to the giver.
        _http = new HttpClient(handler ?? new SocketsHttpHandler { ConnectTimeout = options.Timeout, AllowAutoRedirect = false }, disposeHandler: handler is null)
        {
            Timeout = options.Timeout,
        };
        _loop = new Thread(RunGuarded) { IsBackground = true, Name = "Analytics sender" };
        _loop.Start();
    }

    /// <summary>Events not yet acknowledged by the server, on disk or on their way there.</summary>
    public int Waiting => Volatile.Read(ref _waiting);

    /// <summary>Where the server is; until this is called the events only queue.</summary>
    public void Connect(Uri baseAddress)
    {
        Volatile.Write(ref _endpoint, new Uri(baseAddress, INGEST_PATH));
        _reports.Wake();
    }

    /// <summary>Reports dropped because the sender was too far behind to take them.</summary>
    public long Dropped => _reports.Dropped;

    public void ReportEvent(string name) => Enqueue(ReportKind.Event, name, null, 0);

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters) => Enqueue(ReportKind.Event, name, parameters, 0);

    public void ReportUserProfileCounter(string attribute, double delta) => Enqueue(ReportKind.Counter, attribute, null, delta);

    /// <summary>Waits until every event reported before this call is in the queue file.</summary>
    public void Flush() => _reports.WaitUntilHandled();

    /// <summary>Stops sending; events not yet acknowledged stay in the queue file for the next start.</summary>
    public void Dispose()
    {
        _reports.Complete();
        _stopping.Cancel();
        _loop.Join();
        _http.Dispose();
        _stopping.Dispose();
    }

    private void Enqueue(ReportKind kind, string name, IReadOnlyDictionary<string, object>? parameters, double delta)
    {
        if (_reports.Add(kind, name, parameters, delta, _time.GetUtcNow()))
            Interlocked.Increment(ref _waiting);
    }

    private static string Line(Report report)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("Id", Guid.NewGuid().ToString("N"));
            json.WriteNumber("Time", report.Time.ToUnixTimeMilliseconds());
            json.WriteString("Name", report.Name);
            if (report.HasParameters)
            {
                json.WritePropertyName("Parameters");
                report.WriteParameters(json);
            }
            if (report.Kind == ReportKind.Counter)
                json.WriteNumber("Delta", report.Delta);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void RunGuarded()
    {
        try
        {
            Run();
        }
        catch (Exception e)
        {
            // A fault here must not reach the game; the events stay in the queue file for the next start.
            _log?.Error($"Analytics: the sender stopped ({e.GetType().Name}: {e.Message}); events are no longer sent until the next start.");
        }
        finally
        {
            _reports.Closed();
        }
    }

    private void Run()
    {
        var queue = new AnalyticsQueue(Path.Combine(_options.Folder, BackendAnalyticsOptions.QUEUE_FILE), _options.QueueLimit, _log);
        Interlocked.Add(ref _waiting, queue.Count);
        var idPath = Path.Combine(_options.Folder, BackendAnalyticsOptions.INSTALL_ID_FILE);
        var installId = InstallId.Read(idPath, _log);
        Uri? endpoint = null;
        var retryDelay = _options.RetryDelay;
        var offline = false;
        var running = true;
        // After a refused batch its events go one by one, so only the one the server cannot take is dropped.
        var alone = 0;
        while (running)
        {
            running = _reports.Wait();
            var before = queue.Count;
            endpoint = Drain(queue, endpoint);
            if (queue.Count > before && running)
            {
                // Let the rest of a burst arrive, so it goes out as one batch.
                running = WaitFor(_options.SendDelay);
                endpoint = Drain(queue, endpoint);
            }
            while (running && endpoint is not null && queue.Count > 0 && Volatile.Read(ref _retryDue))
            {
                var batch = queue.Peek(alone > 0 ? 1 : _options.BatchSize);
                var outcome = (installId is null ? RegisterAsync(endpoint) : SendAsync(endpoint, installId, batch)).GetAwaiter().GetResult();
                if (_stopping.IsCancellationRequested)
                    break;
                if (outcome.Kind == SendKind.Registered)
                {
                    installId = outcome.InstallId!;
                    InstallId.Save(idPath, installId, _log);
                    continue;
                }
                if (outcome.Kind == SendKind.NotIssued)
                {
                    // An id from before the server issued them, or from another server: a new one is asked for after a pause.
                    _log?.Info("Analytics: the server does not know this installation's id; a new one is asked for.");
                    installId = null;
                    RetryAfter(_options.RetryDelay);
                    break;
                }
                if (outcome.Kind == SendKind.Failed)
                {
                    if (!offline)
                        _log?.Warning($"Analytics: the server could not take the events ({outcome.Reason}); {queue.Count} wait on disk and go out later.");
                    offline = true;
                    RetryAfter(Max(retryDelay, outcome.RetryAfter));
                    retryDelay = Min(retryDelay * 2, _options.MaxRetryDelay);
                    break;
                }
                if (offline)
                    _log?.Info($"Analytics: the server is back; sending {queue.Count} waiting events.");
                offline = false;
                retryDelay = _options.RetryDelay;
                if (outcome.Kind == SendKind.Refused && batch.Count > 1)
                {
                    // The server names no event when it refuses a batch.
                    _log?.Info($"Analytics: the server refused a batch of {batch.Count} events ({outcome.Reason}); they go again one by one.");
                    alone = batch.Count;
                    continue;
                }
                if (outcome.Kind == SendKind.Refused)
                    // Sending a refused event again would be refused again and hold up every event behind it.
                    _log?.Warning($"Analytics: the server refused an event ({outcome.Reason}); it is dropped.");
                alone = Math.Max(0, alone - batch.Count);
                queue.RemoveFirst(batch.Count);
                Interlocked.Add(ref _waiting, -batch.Count);
                endpoint = Drain(queue, endpoint);
            }
        }
        _retry?.Dispose();
        Drain(queue, endpoint);
    }

    /// <summary>No send until <paramref name="delay"/> is over on the sender's clock, whose timer then wakes the thread.</summary>
    private void RetryAfter(TimeSpan delay)
    {
        Volatile.Write(ref _retryDue, false);
        _retry?.Dispose();
        _retry = _time.CreateTimer(_ =>
        {
            Volatile.Write(ref _retryDue, true);
            _reports.Wake();
        }, null, delay, Timeout.InfiniteTimeSpan);
    }

    /// <summary>Waits <paramref name="delay"/> on the sender's clock, taking wake-ups as they come; false once disposed.</summary>
    private bool WaitFor(TimeSpan delay)
    {
        if (delay <= TimeSpan.Zero)
            return !_stopping.IsCancellationRequested;
        var over = 0;
        using var timer = _time.CreateTimer(_ =>
        {
            Volatile.Write(ref over, 1);
            _reports.Wake();
        }, null, delay, Timeout.InfiniteTimeSpan);
        while (Volatile.Read(ref over) == 0)
        {
            if (!_reports.Wait())
                return false;
        }
        return !_stopping.IsCancellationRequested;
    }

    /// <summary>Moves what the frames reported into the queue; returns the endpoint, new if a connect came.</summary>
    private Uri? Drain(AnalyticsQueue queue, Uri? endpoint)
    {
        var (count, dropped) = _reports.Take();
        if (dropped > 0)
            _log?.Warning($"Analytics: {dropped} event(s) were dropped, {_reports.Limit} already waiting for the sender.");
        var lines = new List<string>(count);
        for (var i = 0; i < count; i++)
            lines.Add(Line(_reports[i]));
        var before = queue.Count;
        queue.Append(lines);
        // Events the full queue dropped will never be sent.
        Interlocked.Add(ref _waiting, queue.Count - before - lines.Count);
        _reports.Release(count);
        return Volatile.Read(ref _endpoint) ?? endpoint;
    }

    /// <summary>Asks the server for this installation's id.</summary>
    private async Task<SendOutcome> RegisterAsync(Uri endpoint)
    {
        using var body = new MemoryStream();
        using (var json = new Utf8JsonWriter(body))
        {
            json.WriteStartObject();
            json.WriteString("TitleId", _options.TitleId);
            json.WriteEndObject();
        }
        return await PostAsync(new Uri(endpoint, REGISTER_PATH), body.ToArray(), (code, status, answer) => InstallIdOf(answer) is { } id
            ? new SendOutcome(SendKind.Registered, "", TimeSpan.Zero, id)
            : new SendOutcome(SendKind.Failed, $"{code} {status} without an installation id", TimeSpan.Zero));
    }

    private async Task<SendOutcome> SendAsync(Uri endpoint, string installId, IReadOnlyList<string> batch)
    {
        using var body = new MemoryStream();
        using (var json = new Utf8JsonWriter(body))
        {
            json.WriteStartObject();
            json.WriteString("TitleId", _options.TitleId);
            json.WriteString("InstallId", installId);
            json.WriteString("Source", _options.Source);
            json.WriteStartArray("Events");
            foreach (var line in batch)
                json.WriteRawValue(line, skipInputValidation: true);
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return await PostAsync(endpoint, body.ToArray(), (code, status, answer) => TakesAll(answer, batch.Count)
            ? new SendOutcome(SendKind.Acknowledged, "", TimeSpan.Zero)
            : new SendOutcome(SendKind.Failed, $"{code} {status} without an answer that says the {batch.Count} events were taken", TimeSpan.Zero));
    }

    /// <summary>One call to the server; <paramref name="succeeded"/> reads a 2xx answer.</summary>
    private async Task<SendOutcome> PostAsync(Uri endpoint, byte[] body, Func<int, HttpStatusCode, byte[]?, SendOutcome> succeeded)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, endpoint) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        try
        {
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, _stopping.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            // The client's time limit ends with the headers; a body dripped byte by byte gets the same limit.
            using var answerTime = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token);
            answerTime.CancelAfter(_options.Timeout);
            var answer = await BoundedBody.ReadAsync(response.Content, MAX_ANSWER_BYTES, answerTime.Token).ConfigureAwait(false);
            if (response.IsSuccessStatusCode)
                return succeeded(code, response.StatusCode, answer);
            var reason = $"{code} {response.StatusCode}: {ErrorMessage(answer)}";
            if (response.StatusCode == HttpStatusCode.Unauthorized)
                return new SendOutcome(SendKind.NotIssued, reason, TimeSpan.Zero);
            if (code is >= 400 and < 500 && response.StatusCode is not (HttpStatusCode.TooManyRequests or HttpStatusCode.RequestTimeout))
                return new SendOutcome(SendKind.Refused, reason, TimeSpan.Zero);
            var retryAfter = response.Headers.RetryAfter?.Delta ?? TimeSpan.Zero;
            return new SendOutcome(SendKind.Failed, reason, retryAfter);
        }
        catch (OperationCanceledException) when (!_stopping.IsCancellationRequested)
        {
            return new SendOutcome(SendKind.Failed, $"no answer within {_options.Timeout.TotalSeconds:0.#} s", TimeSpan.Zero);
        }
        catch (OperationCanceledException)
        {
            return new SendOutcome(SendKind.Failed, "the game is closing", TimeSpan.Zero);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return new SendOutcome(SendKind.Failed, e.Message, TimeSpan.Zero);
        }
    }

    /// <summary>The id in the server's answer to RegisterInstall, when it is one in the form the server issues.</summary>
    private static string? InstallIdOf(byte[]? answer)
    {
        if (answer is null || !System.Text.Unicode.Utf8.IsValid(answer))
            return null;
        try
        {
            using var document = JsonDocument.Parse(answer);
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object && root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && data.TryGetProperty("InstallId", out var id) && id.ValueKind == JsonValueKind.String && InstallId.IsIssued(id.GetString()) ? id.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Whether the answer is the server's own, saying it took every event: <c>{"code":200,"status":"OK","data":
    /// {"Accepted":a,"Duplicates":d}}</c> with a + d the events sent. Anything else (a proxy's page, a cut or
    /// oversized body, text that is not UTF-8) leaves the events queued.
    /// </summary>
    private static bool TakesAll(byte[]? answer, int sent)
    {
        // The parser leaves the bytes inside strings unchecked until they are read.
        if (answer is null || !System.Text.Unicode.Utf8.IsValid(answer))
            return false;
        try
        {
            using var document = JsonDocument.Parse(answer);
            var root = document.RootElement;
            return root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("code", out var code) && code.ValueKind == JsonValueKind.Number && code.TryGetInt32(out var status) && status == 200
                && root.TryGetProperty("data", out var data) && data.ValueKind == JsonValueKind.Object
                && Count(data, "Accepted") is { } accepted && Count(data, "Duplicates") is { } duplicates
                && accepted + duplicates == sent;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static int? Count(JsonElement data, string name) =>
        data.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var count) && count >= 0 ? count : null;

    private static string ErrorMessage(byte[]? answer)
    {
        if (answer is null)
            return "an oversized answer";
        try
        {
            using var document = JsonDocument.Parse(answer);
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("errorMessage", out var message) && message.ValueKind == JsonValueKind.String)
                return message.GetString()!;
        }
        catch (JsonException) { }
        return "no error message";
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;
    private static TimeSpan Min(TimeSpan a, TimeSpan b) => a < b ? a : b;

    private enum SendKind { Acknowledged, Refused, Failed, Registered, NotIssued }

    private readonly record struct SendOutcome(SendKind Kind, string Reason, TimeSpan RetryAfter, string? InstallId = null);
}
