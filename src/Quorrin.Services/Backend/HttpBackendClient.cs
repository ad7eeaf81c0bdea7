using System.Text.Json;
using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Services.Backend;

/// <summary>
/// The backend client over HTTP. Calls return at once; each answer is posted to the main thread, where
/// exactly one of the call's two callbacks runs. A successful login or registration keeps its session
/// ticket for every later call of this instance (the process-wide login). A ticket the server no longer takes
/// (it expired while the laptop slept, or the clock jumped) is renewed once by the same login, and the call is
/// sent again with the new one. Passwords and tickets are never written anywhere but the request.
/// </summary>
public sealed class HttpBackendClient : IBackendClient, IDisposable
{
    private readonly BackendClientOptions _options;
    private readonly IMainThread _mainThread;
    private readonly HttpClient _http;
    private readonly BackendTransport _transport;
    private string? _sessionTicket;
    private Uri? _started;

    // The last login that worked, sent again when its ticket is refused; and the renewal under way, for the ticket it replaces.
    private Login? _login;
    private readonly object _renewal = new();
    private (string Stale, Task<string?> Fresh)? _renewing;

    public HttpBackendClient(BackendClientOptions options, IMainThread mainThread, HttpMessageHandler? handler = null)
    {
        _options = options;
        _mainThread = mainThread;
        TitleId = options.TitleId;
        _http = BackendTransport.CreateHttpClient(options, handler);
        _transport = new BackendTransport(_http, options);
    }

    /// <summary>
    /// Used twice: as the title of requests that name none, and as part of the host name when no
    /// base address is configured.
    /// </summary>
    public string TitleId { get; set; }

    public bool IsClientLoggedIn() => Volatile.Read(ref _sessionTicket) is not null;

    /// <summary>
    /// The request is copied before the title is filled in, so the caller's object stays unchanged.
    /// Wrapping onSuccess in KeepTicket is what turns this call into a login; the typed lambda
    /// parameter also tells Send which result to read.
    /// </summary>
    public void RegisterPlayFabUser(RegisterPlayFabUserRequest request, Action<RegisterPlayFabUserResult> onSuccess, Action<BackendError> onError) =>
        Send("RegisterPlayFabUser", request with { TitleId = TitleOf(request.TitleId) }, needsTicket: false,
            (RegisterPlayFabUserResult result) => KeepTicket(result.SessionTicket, onSuccess, result), onError);

    public void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Send("LoginWithEmailAddress", request with { TitleId = TitleOf(request.TitleId) }, needsTicket: false, isLogin: true,
            (LoginResult result) => KeepTicket(result.SessionTicket, onSuccess, result), onError);

    public void LoginWithFacebook(LoginWithFacebookRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Send("LoginWithFacebook", request with { TitleId = TitleOf(request.TitleId) }, needsTicket: false, isLogin: true,
            (LoginResult result) => KeepTicket(result.SessionTicket, onSuccess, result), onError);

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> onSuccess, Action<BackendError> onError) =>
        Send("UpdateUserTitleDisplayName", request, needsTicket: true, onSuccess, onError);

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError> onError) =>
        Send("UpdateUserData", request, needsTicket: true, onSuccess, onError);

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError) =>
        Send("UpdatePlayerStatistics", request, needsTicket: true, onSuccess, onError);

    public void GetPlayerStatistics(GetPlayerStatisticsRequest request, Action<GetPlayerStatisticsResult> onSuccess, Action<BackendError> onError) =>
        Send("GetPlayerStatistics", request, needsTicket: true, onSuccess, onError);

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Send("GetLeaderboard", request, needsTicket: true, onSuccess, onError);

    public void UpdateAvatarUrl(UpdateAvatarUrlRequest request, Action<EmptyResponse> onSuccess, Action<BackendError> onError) =>
        Send("UpdateAvatarUrl", request, needsTicket: true, onSuccess, onError);

    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError) =>
        Send("ExecuteCloudScript", request, needsTicket: true, onSuccess, onError);

    public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action<SendAccountRecoveryEmailResult> onSuccess, Action<BackendError> onError) =>
        Send("SendAccountRecoveryEmail", request with { TitleId = TitleOf(request.TitleId) }, needsTicket: false, onSuccess, onError);

    public void Dispose() => _http.Dispose();

    private string TitleOf(string? requestTitleId) => string.IsNullOrEmpty(requestTitleId) ? TitleId : requestTitleId;

    /// <summary>Runs on the main thread, so the login state changes in step with the callbacks the game sees.</summary>
    private void KeepTicket<TResult>(string ticket, Action<TResult> onSuccess, TResult result)
    {
        // An empty ticket leaves an earlier login in place. The ticket is stored before onSuccess
        // runs, so a ticketed call made inside that callback already finds it.
        if (ticket.Length > 0)
            Volatile.Write(ref _sessionTicket, ticket);
        onSuccess(result);
    }

    private void Send<TRequest, TResult>(string operation, TRequest request, bool needsTicket, Action<TResult> onSuccess, Action<BackendError> onError)
        where TResult : class => Send(operation, request, needsTicket, isLogin: false, onSuccess, onError);

    private void Send<TRequest, TResult>(string operation, TRequest request, bool needsTicket, bool isLogin, Action<TResult> onSuccess, Action<BackendError> onError)
        where TResult : class
    {
        var endpoint = "/Client/" + operation;
        string? ticket = null;
        if (needsTicket && (ticket = Volatile.Read(ref _sessionTicket)) is null)
        {
            _mainThread.Post(() => onError(BackendErrors.NotAuthenticated(endpoint)));
            return;
        }
        var body = JsonSerializer.SerializeToUtf8Bytes(request, BackendJson.Write);
        _ = ExchangeAsync(endpoint, body, ticket, isLogin, onSuccess, onError);
    }

    private async Task ExchangeAsync<TResult>(string endpoint, byte[] body, string? ticket, bool isLogin, Action<TResult> onSuccess, Action<BackendError> onError)
        where TResult : class
    {
        TResult? result;
        BackendError? error;
        try
        {
            // Leave the caller's thread before any network work starts.
            await Task.Yield();
            if (_options.Starting is { } starting && await StartedAsync(starting, endpoint) is { } refused)
                (result, error) = (null, refused);
            else
                (result, error) = Address(endpoint) is { } url
                ? await _transport.PostAsync<TResult>(url, endpoint, body, ticket)
                    : (null, BackendErrors.Connection(endpoint, $"No backend address can be formed from the title id \"{TitleId}\""));
            if (result is not null && isLogin)
                Volatile.Write(ref _login, new Login(endpoint, body));
            if (ticket is not null && error is { ErrorCode: (int)BackendErrorCode.InvalidSessionTicket or (int)BackendErrorCode.NotAuthenticated }
                && await RenewedTicketAsync(ticket) is { } fresh)
                (result, error) = await _transport.PostAsync<TResult>(Address(endpoint)!, endpoint, body, fresh);
        }
        catch (Exception e)
        {
            // Nobody awaits this task: whatever went wrong must still reach the game as its one error callback.
            (result, error) = (null, BackendErrors.Unreadable(endpoint, $"The call failed: {e.GetType().Name}: {e.Message}", 0, ""));
        }
        if (result is not null)
            _mainThread.Post(() => onSuccess(result));
        else
            _mainThread.Post(() => onError(error!));
    }

    /// <summary>
    /// A new ticket from the last login that worked, or null when there is none or the server refuses it too. Calls
    /// refused with the same stale ticket share one login; a call whose ticket was renewed meanwhile takes the new one.
    /// </summary>
    private Task<string?> RenewedTicketAsync(string stale)
    {
        lock (_renewal)
        {
            if (Volatile.Read(ref _sessionTicket) is { } current && current != stale)
                return Task.FromResult<string?>(current);
            // A renewal that failed (no network) may be tried again by the next refused call.
            if (_renewing is { } under && under.Stale == stale && !(under.Fresh.IsCompleted && under.Fresh.Result is null))
                return under.Fresh;
            if (Volatile.Read(ref _login) is not { } login || Address(login.Endpoint) is not { } url)
                return Task.FromResult<string?>(null);
            var fresh = LogInAgainAsync(url, login.Endpoint, login.Body);
            _renewing = (stale, fresh);
            return fresh;
        }
    }

    private async Task<string?> LogInAgainAsync(Uri url, string endpoint, byte[] body)
    {
        var (result, _) = await _transport.PostAsync<LoginResult>(url, endpoint, body, null);
        if (result is not { SessionTicket.Length: > 0 })
            return null;
        Volatile.Write(ref _sessionTicket, result.SessionTicket);
        return result.SessionTicket;
    }

    /// <summary>Waits for the starting server and takes its address; the error to answer with if it did not start.</summary>
    private async Task<BackendError?> StartedAsync(Task<Uri> starting, string endpoint)
    {
        try
        {
            Volatile.Write(ref _started, await starting);
            return null;
        }
        catch (Exception e)
        {
            return BackendErrors.Connection(endpoint, $"The backend server did not start: {e.GetType().Name}: {e.Message}");
        }
    }

    private Uri? Address(string endpoint)
    {
        var baseAddress = (Volatile.Read(ref _started) ?? _options.BaseAddress)?.ToString().TrimEnd('/') ?? $"https://{TitleId}.playfabapi.com";
        return TitleId.Length > 0 || _options.BaseAddress is not null || Volatile.Read(ref _started) is not null
            ? Uri.TryCreate(baseAddress + endpoint, UriKind.Absolute, out var url) ? url : null
            : null;
    }

    private sealed record Login(string Endpoint, byte[] Body);
}
