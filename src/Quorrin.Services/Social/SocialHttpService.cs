/*
 * Answers local HTTP requests for profile data and pictures from the network's state. Start finds
 * a port and opens the listener, and the constructor then sets AcceptLoop running, which hands
 * each request to Answer on a pool thread. Answer passes GET requests to Route, which picks the
 * handler by path; the profile query and the token check go through Authorised first, while
 * pictures need no token. Requests run side by side and share the state and the picture cache.
 * Dispose closes the listener, and that ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quorrin.Engine;

namespace Quorrin.Services.Social;

/// <summary>
/// The network's small web service on a free loopback port. It serves the profile pictures as PNG files
/// (/pictures/{id}.png?size=N), the Graph profile query (/me?fields=…) in the big networks' answer shape,
/// and the token check the game backend asks (/debug_token). Tokens come in the Authorization header as
/// bearer credentials, never in the address, and are never logged.
/// </summary>
internal sealed class SocialHttpService : IDisposable
{
    public const string PICTURES = "/pictures/";
    public const string ME = "/me";
    public const string DEBUG_TOKEN = "/debug_token";
    private const int DEFAULT_PICTURE_SIZE = 50;
    private const int PORT_ATTEMPTS = 10;

    private readonly SocialNetworkState _state;
    private readonly ILog _log;
    /// <summary>
    /// Holds finished PNG bytes by profile and size for as long as the service lives. It is
    /// concurrent because requests are answered on several threads. A picture keeps the name and
    /// look it was first painted with.
    /// </summary>
    private readonly ConcurrentDictionary<(string Id, int Size), byte[]> _pictures = new();
    private readonly HttpListener _listener;
    private readonly CancellationTokenSource _stop = new();

    private SocialHttpService(SocialNetworkState state, ILog log, HttpListener listener, Uri baseAddress)
    {
        _state = state;
        _log = log;
        _listener = listener;
        BaseAddress = baseAddress;
        // Comes last, when the fields are set. The listener must already be started, because the
        // loop takes the exception of one that is not for a stop and ends.
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>For example http://127.0.0.1:45123/</summary>
    public Uri BaseAddress { get; }

    /// <summary>
    /// The address must match what Route takes apart: id 42 at size 200 gives
    /// pictures/42.png?size=200 under the base address, whose closing slash makes the relative part
    /// append.
    /// </summary>
    public Uri PictureUrl(SocialProfile profile, int size) => new(BaseAddress, $"pictures/{profile.Id}.png?size={size}");

    /// <exception cref="HttpListenerException">No loopback port could be had.</exception>
    public static SocialHttpService Start(SocialNetworkState state, ILog log)
    {
        // The loop has no end condition: it leaves by a return, or by the exception of the tenth
        // failed attempt, which the catch filter lets through.
        for (var attempt = 1; ; attempt++)
        {
            var address = new Uri($"http://127.0.0.1:{FreeLoopbackPort()}/");
            var listener = new HttpListener();
            listener.Prefixes.Add(address.ToString());
            try
            {
                listener.Start();
                return new SocialHttpService(state, log, listener, address);
            }
            catch (HttpListenerException) when (attempt < PORT_ATTEMPTS)
            {
                // Another program took the port between the probe and the start; probe again.
                listener.Close();
            }
        }
    }

    private static int FreeLoopbackPort()
    {
        // Port 0 asks the system for any free port. The probe is closed on return so that the
        // listener can take that port, which leaves a short gap in which another program may get
        // it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                // Waits without a token, so cancelling alone does not wake it; closing the
                // listener makes this call throw, and the catch below ends the loop.
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return; // stopped
            }
            // Not awaited, so a slow answer does not hold up the next request. Answer handles its
            // own exceptions, since nobody looks at this task.
            _ = Task.Run(() => Answer(context));
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var request = context.Request;
            if (request.HttpMethod != "GET")
                WriteJson(response, HttpStatusCode.MethodNotAllowed, GraphError("Only GET is served here", "GraphMethodException", 100));
            else
                Route(request, response);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The caller went away while we answered.
        }
        catch (Exception e)
        {
            // Logs the path alone, without query or headers, which keeps tokens out of the log.
            _log.Error($"[local social] request to {context.Request.Url?.AbsolutePath} failed: {e.GetType().Name}: {e.Message}");
            // Part of the answer may already have gone out, and then the status can no longer
            // change; TryWrite swallows the failure that follows.
            TryWrite(response, HttpStatusCode.InternalServerError, GraphError("Internal error", "GraphMethodException", 1));
        }
        finally
        {
            // Runs on each way out, since the caller would otherwise wait for the end of the
            // answer.
            try { response.Close(); }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
        }
    }

    private void Route(HttpListenerRequest request, HttpListenerResponse response)
    {
        var path = request.Url?.AbsolutePath ?? "";
        // For /pictures/42.png the range drops the 10 characters of the prefix and the 4 of the
        // ending and leaves 42. Prefix and ending cannot overlap, so the range is valid even when
        // the id is empty. Paths are compared with case.
        if (path.StartsWith(PICTURES, StringComparison.Ordinal) && path.EndsWith(".png", StringComparison.Ordinal))
            Picture(path[PICTURES.Length..^4], request.QueryString["size"], response);
        else if (path == ME)
            Me(request, response);
        else if (path == DEBUG_TOKEN)
            DebugToken(request, response);
        else
            WriteJson(response, HttpStatusCode.NotFound, GraphError("Unknown path components: " + path, "OAuthException", 2500));
    }

    private void Picture(string id, string? sizeText, HttpListenerResponse response)
    {
        if (_state.Find(id) is not { } profile)
        {
            WriteJson(response, HttpStatusCode.NotFound, GraphError("No such picture", "GraphMethodException", 100));
            return;
        }
        // A missing or unreadable size gives 50, while a number out of range moves to the nearest
        // limit.
        var size = int.TryParse(sizeText, out var asked) ? Math.Clamp(asked, AvatarPainter.MIN_SIZE, AvatarPainter.MAX_SIZE) : DEFAULT_PICTURE_SIZE;
        // The key holds the clamped size, so oversized requests share one entry. Two simultaneous
        // first requests may both paint, but only one result is kept.
        var png = _pictures.GetOrAdd((profile.Id, size), key => AvatarPainter.Png(profile.Name, AvatarLook.Of(profile.Look), key.Size));
        response.StatusCode = (int)HttpStatusCode.OK;
        response.ContentType = "image/png";
        response.Headers["Cache-Control"] = "max-age=3600";
        // The length must be set before the first write, which sends the headers.
        response.ContentLength64 = png.Length;
        response.OutputStream.Write(png);
    }

    private void Me(HttpListenerRequest request, HttpListenerResponse response)
    {
        // On refusal Authorised has already answered, so nothing more may be written here.
        if (Authorised(request, response) is not (true, { } profile))
            return;
        if (GraphField.ParseList(request.QueryString["fields"]) is not { } fields)
        {
            WriteJson(response, HttpStatusCode.BadRequest, GraphError("Syntax error in the fields parameter", "OAuthException", 2500));
            return;
        }
        // Collected in full before anything is sent, so an unknown field late in the list still
        // turns the whole answer into an error. A field asked for twice simply overwrites itself.
        var answer = new JsonObject();
        foreach (var field in fields)
        {
            switch (field.Name)
            {
                case "id": answer["id"] = profile.Id; break;
                case "name": answer["name"] = profile.Name; break;
                case "email": break; // local profiles have no address: left out, as the big networks do for an unconfirmed one
                case "picture": answer["picture"] = PictureField(profile, field); break;
                default:
                    WriteJson(response, HttpStatusCode.BadRequest,
                        GraphError($"(#100) Tried accessing nonexisting field ({field.Name}) on node type (User)", "OAuthException", 100));
                    return;
            }
        }
        WriteJson(response, HttpStatusCode.OK, answer);
    }

    private JsonObject PictureField(SocialProfile profile, GraphField field)
    {
        // Pictures are square, so one number serves both sides: height wins over width, and 50
        // stands in when neither is given.
        var size = Math.Clamp(field.IntModifier("height") ?? field.IntModifier("width") ?? DEFAULT_PICTURE_SIZE, AvatarPainter.MIN_SIZE, AvatarPainter.MAX_SIZE);
        return new JsonObject
        {
            ["data"] = new JsonObject
            {
                ["height"] = size,
                ["is_silhouette"] = StrokeFont.Initials(profile.Name).Length == 0,
                ["url"] = PictureUrl(profile, size).ToString(),
                ["width"] = size,
            },
        };
    }

    private void DebugToken(HttpListenerRequest request, HttpListenerResponse response)
    {
        if (Authorised(request, response) is (true, { } profile))
            WriteJson(response, HttpStatusCode.OK, new JsonObject { ["id"] = profile.Id, ["name"] = profile.Name });
    }

    /// <summary>Checks the bearer token; on refusal the error answer has been written.</summary>
    private (bool Ok, SocialProfile? Profile) Authorised(HttpListenerRequest request, HttpListenerResponse response)
    {
        var header = request.Headers["Authorization"];
        // The scheme must be written exactly "Bearer " with its space; with any other header, or
        // none, the token is null and goes to Check as such.
        var token = header is not null && header.StartsWith("Bearer ", StringComparison.Ordinal) ? header["Bearer ".Length..].Trim() : null;
        var check = _state.Check(token);
        if (check.Status == TokenStatus.Valid)
            return (true, check.Profile);
        // Any status other than valid and expired gets the invalid token answer, so a missing
        // token and an unknown one look alike to the caller.
        var (message, subcode) = check.Status == TokenStatus.Expired
            ? ("Error validating access token: Session has expired.", 463)
            : ("Invalid OAuth access token - Cannot parse access token", 467);
        WriteJson(response, HttpStatusCode.BadRequest, GraphError(message, "OAuthException", 190, subcode));
        return (false, null);
    }

    private static JsonObject GraphError(string message, string type, int code, int? subcode = null)
    {
        var error = new JsonObject { ["message"] = message, ["type"] = type, ["code"] = code };
        // The subcode is left out entirely, not written as null, when the caller gives none.
        if (subcode is { } s)
            error["error_subcode"] = s;
        // Eight random bytes make 16 hex digits, new for each error.
        error["fbtrace_id"] = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));
        return new JsonObject { ["error"] = error };
    }

    private static void WriteJson(HttpListenerResponse response, HttpStatusCode status, JsonNode body)
    {
        // Serialised before the response is touched, so a failure here leaves it unsent, and the
        // length counts UTF-8 bytes rather than characters.
        var bytes = JsonSerializer.SerializeToUtf8Bytes(body);
        response.StatusCode = (int)status;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength64 = bytes.Length;
        response.OutputStream.Write(bytes);
    }

    private static void TryWrite(HttpListenerResponse response, HttpStatusCode status, JsonNode body)
    {
        try { WriteJson(response, status, body); }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException) { }
    }

    public void Dispose()
    {
        // Cancelling first means the loop finds its flag set if it comes round again; closing then
        // frees a pending wait. Answers still running are not waited for, and their failed writes
        // are caught in Answer.
        _stop.Cancel();
        _listener.Close();
        _stop.Dispose();
    }
}
