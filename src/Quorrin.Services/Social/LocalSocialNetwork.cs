/*
 * Plays the part of a social network for the game: it keeps one login session, shows one dialog at
 * a time and forwards Graph queries to its own web service. Init starts that service and restores
 * a kept session, and must succeed before the other requests are served. Login, share and invite
 * follow one path: a refusal check, a dialog, Show, and on the dialog's event Close and then an
 * answer through Deliver. GraphGet needs no dialog and runs Fetch on a pool thread. The session
 * fields are set by SetSession or RestoreSession, and LogOut clears the token and the user.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Services.Social;

/// <summary>
/// A social network that lives on this machine. Its profiles and issued tokens are kept in a file of the
/// data folder; its dialogs (login, share, invite) show over the game on a canvas of their own; its web
/// service on a loopback port answers the profile query, serves the pictures and checks tokens for the game
/// backend. Every answer reaches the game on the main thread, between frames, never inside the call. While
/// a dialog shows, the visibility callback is told that the game is hidden. The access token is never logged.
/// </summary>
public sealed class LocalSocialNetwork : ISocialClient, IDisposable
{
    public const string SESSION_NAME = "local-social-session";
    public const string NOT_INITIALIZED = "The social network is not initialized.";
    public const string DIALOG_OPEN = "Another dialog of the social network is open.";
    public const string NOT_LOGGED_IN = "Log in to the social network first.";
    private const string TAG = "[local social] ";
    /// <summary>
    /// 262,144 bytes. A longer answer makes HttpClient throw HttpRequestException, which Fetch
    /// turns into an error result.
    /// </summary>
    private const int MAX_ANSWER_BYTES = 256 * 1024;

    private readonly World _world;
    private readonly LocalSocialOptions _options;
    private readonly SocialNetworkState _state;
    private readonly SocialDialogKit _kit = new(new SocialSprites());
    private readonly HttpClient _http;
    private SocialHttpService? _service;
    private Action<bool>? _visibility;
    private string? _token;
    /// <summary>
    /// Means something only while _token is set: LogOut leaves the old time here, and IsLoggedIn
    /// tests the token first.
    /// </summary>
    private DateTimeOffset _expiresAt;
    private SocialProfile? _user;
    /// <summary>
    /// Also the mark that a dialog is open: while it is set, Refusal turns down login, share and
    /// invite.
    /// </summary>
    private Component? _dialog;

    public LocalSocialNetwork(World world, string dataDir, LocalSocialOptions? options = null)
    {
        _world = world;
        _options = options ?? new LocalSocialOptions();
        _state = new SocialNetworkState(dataDir, _options.Time, world.Log);
        // Requests go straight to the loopback service, past any system proxy. A redirect is not
        // followed but comes back with its own status, which Fetch reports as an error.
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseProxy = false })
        {
            Timeout = _options.RequestTimeout,
            MaxResponseContentBufferSize = MAX_ANSWER_BYTES,
        };
    }

    public bool IsInitialized { get; private set; }
    /// <summary>
    /// Compared with the clock on each read, so a session ends without any event or timer, and User
    /// turns null at the same moment.
    /// </summary>
    public bool IsLoggedIn => _token is not null && _expiresAt > _options.Time.GetUtcNow();
    public string? AccessToken => _token;

    /// <summary>The profile logged in, or null.</summary>
    public SocialProfile? User => IsLoggedIn ? _user : null;

    /// <summary>The web service's address once started, e.g. http://127.0.0.1:45123/.</summary>
    public Uri? ServiceAddress => _service?.BaseAddress;

    /// <summary>Where the game backend checks a token (bearer credential in the Authorization header).</summary>
    public Uri? VerifyUrl => _service is { } s ? new Uri(s.BaseAddress, SocialHttpService.DEBUG_TOKEN.TrimStart('/')) : null;

    public IReadOnlyList<SocialProfile> Profiles => _state.Profiles();
    public int Activations { get; private set; }

    /// <summary>The dialog on screen (a <see cref="LoginDialog"/>, <see cref="ShareDialog"/> or <see cref="InviteDialog"/>), or null.</summary>
    public Component? OpenDialog => _dialog;

    /// <summary>Starts the web service if it is not running; false when no loopback port could be had (logged).</summary>
    public bool StartService()
    {
        // _service is set only by a start that worked, so a call after a failure tries again,
        // while a call after a success changes nothing.
        if (_service is not null)
            return true;
        try
        {
            _service = SocialHttpService.Start(_state, _world.Log);
            _world.Log.Info(TAG + $"service at {_service.BaseAddress}, {_state.Profiles().Count} profile(s) in {_state.FilePath}");
            return true;
        }
        catch (Exception e) when (e is HttpListenerException or System.Net.Sockets.SocketException)
        {
            _world.Log.Error(TAG + $"the service could not start: {e.Message}");
            return false;
        }
    }

    public void Init(Action onInitComplete, Action<bool>? onVisibilityChanged = null)
    {
        // A later Init without a callback keeps the one given before.
        if (onVisibilityChanged is not null)
            _visibility = onVisibilityChanged;
        if (!IsInitialized && StartService())
        {
            RestoreSession();
            IsInitialized = true;
        }
        // Runs after a failed start too, so the caller has to look at IsInitialized to learn the
        // outcome. After a failure the next Init tries again.
        Deliver(onInitComplete);
    }

    public void ActivateApp() => Activations++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> answer)
    {
        // An existing login is no reason to refuse: choosing a profile then replaces the session.
        if (Refusal() is { } refusal)
        {
            Deliver(() => answer(new SocialLoginResult(refusal, ErrorRaw(refusal), null)));
            return;
        }
        // A copy, because the list is read again when the player has chosen, and the caller could
        // have changed it by then.
        var granted = permissions.ToList();
        var dialog = LoginDialog.Build(_world, _kit, _state.Profiles(), Asking(granted), _state.Create);
        dialog.Chosen += profile =>
        {
            // With the dialog closed before the answer is delivered, the game is already told that
            // it is visible, and the answer may open the next dialog without being refused.
            Close();
            var (token, expiresAt) = _state.IssueToken(profile, _options.TokenLifetime);
            SetSession(token, expiresAt, profile);
            _world.Log.Info(TAG + $"logged in as {profile.Name} ({profile.Id}) until {expiresAt:u}");
            // Whatever was asked for counts as granted, so the declined list is empty. The expiry
            // is in seconds here, but in milliseconds in the kept session.
            var raw = new JsonObject
            {
                ["user_id"] = profile.Id,
                ["granted_permissions"] = string.Join(',', granted),
                ["declined_permissions"] = "",
                ["expiration_timestamp"] = expiresAt.ToUnixTimeSeconds(),
            };
            Deliver(() => answer(new SocialLoginResult(null, raw.ToJsonString(), token)));
        };
        dialog.Cancelled += () =>
        {
            Close();
            // A cancel is not an error: the error stays null, and the flag alone tells it from a
            // login.
            Deliver(() => answer(new SocialLoginResult(null, CancelledRaw(), null, Cancelled: true)));
        };
        Show(dialog);
    }

    public void GraphGet(string query, Action<SocialGraphResult> answer)
    {
        // Both tests are needed: Dispose clears _service but leaves IsInitialized true.
        if (!IsInitialized || _service is null)
        {
            Deliver(() => answer(new SocialGraphResult(NOT_INITIALIZED, false, ErrorRaw(NOT_INITIALIZED), null)));
            return;
        }
        if (Uri.TryCreate(query, UriKind.Absolute, out _) || query.StartsWith("//", StringComparison.Ordinal))
        {
            const string notRelative = "A Graph query is a path of the network, not an address.";
            Deliver(() => answer(new SocialGraphResult(notRelative, false, ErrorRaw(notRelative), null)));
            return;
        }
        var address = new Uri(_service.BaseAddress, query.TrimStart('/'));
        // Read here on the caller's thread, so a login or logout during the request does not
        // change which token it carries.
        var token = _token;
        _ = Task.Run(async () =>
        {
            var result = await Fetch(address, token);
            Deliver(() => answer(result));
        });
    }

    public void ShareLink(Uri contentUrl, string title, string description, Uri pictureUrl, Action<SocialShareResult> answer)
    {
        if (SignedInRefusal() is { } refusal)
        {
            Deliver(() => answer(new SocialShareResult(refusal, false, ErrorRaw(refusal), null)));
            return;
        }
        // SignedInRefusal has just found a user. The post keeps this profile even if the session
        // runs out while the dialog is open.
        var poster = User!;
        var dialog = ShareDialog.Build(_world, _kit, poster, contentUrl, title, description, pictureUrl);
        dialog.Posted += said =>
        {
            Close();
            var postId = poster.Id + "_" + NewNumber();
            _world.Log.Info(TAG + $"{poster.Name} shared {contentUrl}");
            // The share is written to the log and to this answer only; no post is stored here.
            var raw = new JsonObject { ["postId"] = postId, ["message"] = said, ["link"] = contentUrl.ToString() };
            Deliver(() => answer(new SocialShareResult(null, false, raw.ToJsonString(), postId)));
        };
        dialog.Cancelled += () =>
        {
            Close();
            Deliver(() => answer(new SocialShareResult(null, true, CancelledRaw(), null)));
        };
        Show(dialog);
    }

    public void AppRequest(string message, string title, Action<SocialAppRequestResult> answer)
    {
        if (SignedInRefusal() is { } refusal)
        {
            Deliver(() => answer(new SocialAppRequestResult(refusal, false, ErrorRaw(refusal), null)));
            return;
        }
        var sender = User!;
        // The sender cannot invite himself. With no other profile the list is empty, and the
        // dialog can only be cancelled.
        var friends = _state.Profiles().Where(p => p.Id != sender.Id).ToList();
        var dialog = InviteDialog.Build(_world, _kit, friends, title, message);
        dialog.Sent += to =>
        {
            Close();
            var requestId = NewNumber();
            _world.Log.Info(TAG + $"{sender.Name} invited {to.Count} friend(s)");
            var raw = new JsonObject { ["request"] = requestId, ["to"] = new JsonArray(to.Select(id => (JsonNode)id).ToArray()) };
            Deliver(() => answer(new SocialAppRequestResult(null, false, raw.ToJsonString(), requestId)));
        };
        dialog.Cancelled += () =>
        {
            Close();
            Deliver(() => answer(new SocialAppRequestResult(null, true, CancelledRaw(), null)));
        };
        Show(dialog);
    }

    /// <summary>Forgets the token here and on the network, and the kept session.</summary>
    public void LogOut()
    {
        // Tests the token rather than IsLoggedIn, so an expired one is revoked as well.
        if (_token is { } token)
            _state.Revoke(token);
        _token = null;
        _user = null;
        // Without this, RestoreSession would still find the session at the next start. With no
        // session store there is nothing to delete.
        _options.Sessions?.Delete(SESSION_NAME);
    }

    public void Dispose()
    {
        // The token is not revoked and the kept session stays, so the next run can restore the
        // login.
        _service?.Dispose();
        _service = null;
        _http.Dispose();
    }

    /// <summary>
    /// The missing initialization is reported first; null means that a dialog may open.
    /// </summary>
    private string? Refusal() => !IsInitialized ? NOT_INITIALIZED : _dialog is not null ? DIALOG_OPEN : null;

    private string? SignedInRefusal() => Refusal() ?? (User is null ? NOT_LOGGED_IN : null);

    /// <summary>
    /// Two permissions, "public_profile" and "email", give "your public profile and your e-mail
    /// address"; three give "a, b and c". An unlisted name such as "user_friends" is shown as "user
    /// friends", and an empty list asks "to know who you are".
    /// </summary>
    private string Asking(IReadOnlyList<string> permissions)
    {
        var wanted = permissions.Select(p => p switch
        {
            "public_profile" => "your public profile",
            "email" => "your e-mail address",
            _ => p.Replace('_', ' '),
        }).ToList();
        var list = wanted.Count <= 1 ? string.Concat(wanted) : string.Join(", ", wanted.Take(wanted.Count - 1)) + " and " + wanted[^1];
        return $"{_options.AppName} would like {(list.Length == 0 ? "to know who you are" : list)}.";
    }

    /// <summary>
    /// Each Show needs one Close, or the clock stays held and the game goes on believing that it is
    /// hidden.
    /// </summary>
    private void Show(Component dialog)
    {
        _dialog = dialog;
        // The network's screen covers the game: its time stands still whether or not the game listens to the visibility.
        _world.Clock.Hold(this);
        _visibility?.Invoke(false);
    }

    private void Close()
    {
        if (_dialog is { } dialog)
            _world.Destroy(dialog.GameObject);
        // Cleared, and the clock released, before the visibility callback runs, so a request made
        // from inside that callback is not refused for an open dialog.
        _dialog = null;
        _world.Clock.Release(this);
        _visibility?.Invoke(true);
    }

    private void SetSession(string token, DateTimeOffset expiresAt, SocialProfile profile)
    {
        _token = token;
        _expiresAt = expiresAt;
        _user = profile;
        // Kept as milliseconds, a colon and the token, the form that RestoreSession takes apart.
        // Without a session store the login lasts only for this run.
        _options.Sessions?.Set(SESSION_NAME, expiresAt.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture) + ":" + token);
    }

    // The phone libraries keep their login between runs; so does this one, in protected storage.
    private void RestoreSession()
    {
        if (_options.Sessions?.Get(SESSION_NAME) is not { } kept)
            return;
        var colon = kept.IndexOf(':');
        // For "5000:abc" the colon is at 4, the time is 5000 and the token "abc". A text with no
        // colon (-1) or no time before it (0) fails, as does a time with a sign or blanks. The
        // network's own state must also still know the token as valid and name its profile.
        if (colon > 0 && long.TryParse(kept[..colon], NumberStyles.None, CultureInfo.InvariantCulture, out var ms)
            && _state.Check(kept[(colon + 1)..]) is { Status: TokenStatus.Valid, Profile: { } profile })
        {
            _token = kept[(colon + 1)..];
            _expiresAt = DateTimeOffset.FromUnixTimeMilliseconds(ms);
            _user = profile;
            _world.Log.Info(TAG + $"still logged in as {profile.Name} ({profile.Id})");
            return;
        }
        // A kept session that fails any of these tests is dropped, so it is not tried again at the
        // next start.
        _options.Sessions.Delete(SESSION_NAME);
    }

    /// <summary>
    /// Turns a failed connection, a timeout or an overlong answer into an error result instead of
    /// an exception, because nobody awaits the task in GraphGet and the caller would otherwise wait
    /// for its answer in vain.
    /// </summary>
    private async Task<SocialGraphResult> Fetch(Uri address, string? token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, address);
        if (token is not null)
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        string raw;
        HttpStatusCode status;
        try
        {
            using var response = await _http.SendAsync(request);
            status = response.StatusCode;
            raw = await response.Content.ReadAsStringAsync();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            var message = "The social network could not be reached: " + e.Message;
            return new SocialGraphResult(message, false, ErrorRaw(message), null);
        }
        var parsed = JsonDictionary.ParseObject(raw);
        // Success takes both status 200 and a JSON object. A 200 with "[]" parses to null and ends
        // below as "The social network answered 200 OK".
        if (status == HttpStatusCode.OK && parsed is not null)
            return new SocialGraphResult(null, false, raw, parsed);
        // The service's own message comes first; without one, a 404 reads "The social network
        // answered 404 NotFound".
        var error = ErrorMessageOf(parsed) ?? $"The social network answered {(int)status} {status}";
        return new SocialGraphResult(error, false, raw, parsed);
    }

    /// <summary>
    /// Reads {"error":{"message":"..."}}, the shape that ErrorRaw writes. A missing key or a value
    /// of another type at either level gives null.
    /// </summary>
    private static string? ErrorMessageOf(IReadOnlyDictionary<string, object?>? answer)
        => answer?.GetValueOrDefault("error") is IReadOnlyDictionary<string, object?> error && error.GetValueOrDefault("message") is string message ? message : null;

    private static string ErrorRaw(string message) => new JsonObject { ["error"] = new JsonObject { ["message"] = message } }.ToJsonString();

    private static string CancelledRaw() => new JsonObject { ["cancelled"] = true }.ToJsonString();

    /// <summary>
    /// Two random parts joined as text: 9 or 10 digits, then 7, so 16 or 17 in all. The lower
    /// bounds rule out leading zeros: 123456789 and 7654321 give "1234567897654321".
    /// </summary>
    private static string NewNumber() => RandomNumberGenerator.GetInt32(100_000_000, int.MaxValue).ToString(CultureInfo.InvariantCulture)
                                         + RandomNumberGenerator.GetInt32(1_000_000, 9_999_999).ToString(CultureInfo.InvariantCulture);

    // Like the phone libraries: an answer never arrives inside the call that asked, but between frames.
    private void Deliver(Action action) => _world.MainThread.Post(action);
}
