/*
 * Serves a browser console where signed-in operators read pages, moderate players and close
 * seasons. Map registers the routes; Get and Post wrap handlers in shared checks, so they run only
 * with the console on and a session found, and a change only after its form token matched. A
 * change that succeeds redirects with a "done" word, which NoticeOf turns into a message; a
 * refused one shows the page again with the error. Sign-in keeps its form token in a short-lived
 * cookie, since no session exists yet, and passes the throttle and key check before a session
 * opens.
 */
using Microsoft.Extensions.Primitives;
using Quorrin.Backend.Api;
using Quorrin.Backend.Moderation;
using static Quorrin.Backend.Operator.Html;

namespace Quorrin.Backend.Operator;

/// <summary>
/// The operator console under /console: server-rendered pages, a session cookie after sign-in with the
/// operator key, and an anti-forgery token in every form that changes something. The key only ever
/// travels in a POST body; it is never put in an address, a cookie or a log line.
/// </summary>
internal sealed class ConsoleEndpoints(BackendOptions options, OperatorKey key, OperatorSessions sessions, SignInThrottle throttle,
    ConsolePages pages, FunnelPage funnel, SeasonsPage seasons, ModerationActions moderation, AuditStore audit, TimeProvider time,
    RunsPage runs, ILogger<ConsoleEndpoints> log)
{
    public const string ROOT = "/console";
    private const string SIGN_IN_COOKIE = "quorrin_console_sign_in";

    /// <summary>
    /// Keyed by the "done" word of a redirect. A change that redirects with a word missing here
    /// still works, but the page it lands on shows no notice.
    /// </summary>
    private static readonly Dictionary<string, string> _notices = new()
    {
        ["banned"] = "The player is banned: their entries are gone from the leaderboard and their calls are refused.",
        ["unbanned"] = "The ban is lifted.",
        ["renamed"] = "The display name is changed.",
        ["removed"] = "The value is removed from the leaderboard.",
        ["signed-out"] = "You are signed out.",
        ["closed"] = "The season is closed and the next one is open: the game's leaderboard starts empty.",
    };

    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(ROOT + "/console.css", (HttpContext context) => Write(context, 200, ConsoleStyle.CSS, "text/css; charset=utf-8"));
        // Needs no session check of its own: the board it redirects to makes one and sends
        // signed-out visitors on to the sign-in form.
        routes.MapGet(ROOT, (HttpContext context) => options.Console.IsOn ? Redirect(context, ROOT + "/board") : Off(context));
        routes.MapGet(ROOT + "/sign-in", SignInFormAsync);
        routes.MapPost(ROOT + "/sign-in", SignInAsync);
        Post(routes, "/sign-out", async (context, session, form) =>
        {
            // The session object was found before this close, so the audit entry below can still
            // name who signed out.
            sessions.Close(context.Request.Cookies[OperatorSessions.COOKIE]);
            // A browser drops a cookie only when the path matches the one it was set with, hence
            // the same Cookie options; the null lifetime leaves out a Max-Age, which would outrank
            // the past expiry date.
            context.Response.Cookies.Delete(OperatorSessions.COOKIE, Cookie(context, null));
            await audit.RecordAsync(new AuditEntry(Now(), session.Who, "sign out", null, null, null, null));
            await Redirect(context, ROOT + "/sign-in?done=signed-out");
        });

        Get(routes, "/board", (context, session) => pages.BoardAsync(session, Query(context, "statistic"), Query(context, "season"), Query(context, "q"), NoticeOf(context)));
        Get(routes, "/seasons", (context, session) => seasons.RenderAsync(session, NoticeOf(context)));
        Post(routes, "/seasons/close", async (context, session, form) =>
        {
            try
            {
                await seasons.CloseAsync(session.Who, form["statistic"].ToString(), form["confirm"].ToString());
            }
            catch (ApiException e)
            {
                // Prefers the first message among the error's details, which is the more specific
                // one, and falls back to the error's general message. The status that the page
                // returns is dropped, because this answer is a 400.
                var (_, html) = await seasons.RenderAsync(session, null, e.Error.Details?.Values.FirstOrDefault()?.FirstOrDefault() ?? e.Error.Message);
                await Write(context, 400, html);
                return;
            }
            log.LogInformation("Console: {Actor} closed the season of {Statistic}", session.Actor, form["statistic"].ToString());
            await Redirect(context, ROOT + "/seasons?done=closed");
        });
        Get(routes, "/players/{id}", (context, session) => pages.PlayerAsync(session, (string)context.Request.RouteValues["id"]!, NoticeOf(context)));
        Get(routes, "/funnel", (context, session) => funnel.RenderAsync(session, Query(context, "from"), Query(context, "to"), Query(context, "page"), Query(context, "verified")));
        Get(routes, "/audit", (context, session) => pages.AuditAsync(session, PageNumber(context)));
        Get(routes, "/runs", (context, session) => runs.FlaggedAsync(session));
        Get(routes, "/players/{id}/runs", (context, session) => runs.OfPlayerAsync(session, (string)context.Request.RouteValues["id"]!));
        // Mapped directly instead of through Get, whose pages return HTML text, while this answers
        // with the bytes of a file. The console and session checks are therefore repeated here and
        // must be kept in step with those in Get.
        routes.MapGet(ROOT + "/runs/{id:long}", async context =>
        {
            if (!options.Console.IsOn) { await Off(context); return; }
            if (SessionOf(context) is null) { await Redirect(context, ROOT + "/sign-in"); return; }
            // The route's long constraint has already turned away anything that is not a whole
            // number in range, so Parse does not fail on a matched address.
            var id = long.Parse((string)context.Request.RouteValues["id"]!, System.Globalization.CultureInfo.InvariantCulture);
            if (await runs.FileAsync(id) is not { } bytes) { await Write(context, 404, Page("No such run", "<p class=\"error\">There is no run with that number.</p>")); return; }
            context.Response.ContentType = "application/octet-stream";
            // The name is built from the parsed number, not from the address text, so nothing a
            // caller typed reaches the header: run 42 is offered as run-42.qrun.
            context.Response.Headers.ContentDisposition = $"attachment; filename=\"run-{id}.qrun\"";
            await context.Response.Body.WriteAsync(bytes);
        });

        Post(routes, "/players/{id}/ban", (context, session, form) =>
            Change(context, session, id => moderation.BanAsync(session.Who, id, form["reason"].ToString()), "banned"));
        Post(routes, "/players/{id}/unban", (context, session, form) =>
            Change(context, session, id => moderation.UnbanAsync(session.Who, id), "unbanned"));
        Post(routes, "/players/{id}/display-name", (context, session, form) =>
            Change(context, session, id => moderation.RenameAsync(session.Who, id, form["display_name"].ToString()), "renamed"));
        Post(routes, "/players/{id}/remove-value", (context, session, form) =>
            Change(context, session, id => moderation.RemoveValueAsync(session.Who, id, form["statistic"].ToString()), "removed"));
    }

    /// <summary>A page for signed-in operators; others are sent to the sign-in form.</summary>
    public void Get(IEndpointRouteBuilder routes, string path, Func<HttpContext, OperatorSession, Task<(int Status, string Html)>> page) =>
        routes.MapGet(ROOT + path, async context =>
        {
            // Checked on each request, not when routes are mapped, so a console that is off
            // answers with instructions for turning it on instead of a bare 404.
            if (!options.Console.IsOn) { await Off(context); return; }
            if (SessionOf(context) is not { } session) { await Redirect(context, ROOT + "/sign-in"); return; }
            var (status, html) = await page(context, session);
            await Write(context, status, html);
        });

    /// <summary>A change: only for a signed-in operator whose form carries the session's anti-forgery token.</summary>
    public void Post(IEndpointRouteBuilder routes, string path, Func<HttpContext, OperatorSession, IFormCollection, Task> action) =>
        routes.MapPost(ROOT + path, async context =>
        {
            if (!options.Console.IsOn) { await Off(context); return; }
            // The session comes before the form because the form's token is compared with it. A
            // redirect to sign-in would silently lose what was submitted, so this answer says that
            // nothing was changed.
            if (SessionOf(context) is not { } session)
            {
                await Write(context, 403, Page("Signed out", "<p class=\"error\">Your session has ended, so nothing was changed. <a href=\"/console/sign-in\">Sign in</a> again.</p>"));
                return;
            }
            var (fields, problem) = await ConsoleForm.ReadAsync(context);
            // Null fields mean the form could not be read. The reason goes to the log only; the
            // operator gets a general message.
            if (fields is null)
            {
                log.LogWarning("Console: a form to {Path} that could not be read was refused ({Problem})", context.Request.Path.Value, problem);
                await Write(context, 400, Page("Refused", "<p class=\"error\">The form could not be read, so nothing was changed. Go back, reload the page and try again.</p>", session));
                return;
            }
            // A field the form lacks reads as an empty value, so the actions receive "" and not
            // null for, say, a missing reason.
            var form = new FormCollection(fields);
            // Must stay ahead of the action: the session cookie alone does not show that the form
            // came from a console page. Single turns a token field sent twice into null instead of
            // joining both values.
            if (!OperatorSessions.FormTokenMatches(session, Single(form[FORM_TOKEN_FIELD])))
            {
                log.LogWarning("Console: a change to {Path} without this session's anti-forgery token was refused", context.Request.Path.Value);
                await Write(context, 400, Page("Refused", "<p class=\"error\">The form did not carry this session's anti-forgery token, so nothing was changed. Go back, reload the page and try again.</p>", session));
                return;
            }
            await action(context, session, form);
        });

    /// <summary>
    /// Runs one moderation action on the player named in the route, so only routes with an {id} may
    /// use it. The word in done serves three times: in the log line, in the redirect and as the key
    /// into _notices. An ApiException becomes the player's page with its message and a 400; other
    /// exceptions pass through.
    /// </summary>
    private async Task Change(HttpContext context, OperatorSession session, Func<string, Task> change, string done)
    {
        var id = (string)context.Request.RouteValues["id"]!;
        try
        {
            await change(id);
        }
        catch (ApiException e)
        {
            var (_, html) = await pages.PlayerAsync(session, id, null, e.Error.Details?.Values.FirstOrDefault()?.FirstOrDefault() ?? e.Error.Message);
            await Write(context, 400, html);
            return;
        }
        log.LogInformation("Console: {Actor} {Change} player {Player}", session.Actor, done, id);
        await Redirect(context, $"{ROOT}/players/{Url(id)}?done={done}");
    }

    private Task SignInFormAsync(HttpContext context)
    {
        if (!options.Console.IsOn)
            return Off(context);
        if (SessionOf(context) is not null)
            return Redirect(context, ROOT + "/board");
        // The same random token goes into a cookie and into the form, and SignInAsync accepts the
        // post only when the two agree. Another site can make a browser send a form but cannot
        // read the cookie to copy its value.
        var token = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        context.Response.Cookies.Append(SIGN_IN_COOKIE, token, Cookie(context, TimeSpan.FromMinutes(30)));
        return Write(context, 200, pages.SignIn(token, NoticeOf(context), null));
    }

    private async Task SignInAsync(HttpContext context)
    {
        if (!options.Console.IsOn) { await Off(context); return; }
        var client = context.Connection.RemoteIpAddress;
        var address = client?.ToString() ?? "unknown";
        var (fields, problem) = await ConsoleForm.ReadAsync(context);
        // Each attempt gets a new token, so every error page below carries a form that can be sent
        // again at once. The cookie is appended before any Write, as headers cannot change once
        // the body has started.
        var token = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));
        context.Response.Cookies.Append(SIGN_IN_COOKIE, token, Cookie(context, TimeSpan.FromMinutes(30)));
        if (fields is null)
        {
            log.LogWarning("Console: a sign-in form from {Address} that could not be read was refused ({Problem})", address, problem);
            await Write(context, 400, pages.SignIn(token, null, "The sign-in form could not be read. Try again."));
            return;
        }
        var form = new FormCollection(fields);
        // Reads what the browser sent, which is the token of the form just submitted; the new one
        // appended above is only in the response and does not show up here.
        var expected = context.Request.Cookies[SIGN_IN_COOKIE];
        var given = Single(form[FORM_TOKEN_FIELD]);
        // FixedTimeEquals takes the same time wherever two equally long values differ, and returns
        // false when the lengths do.
        if (expected is null || given is null
            || !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(System.Text.Encoding.ASCII.GetBytes(expected), System.Text.Encoding.ASCII.GetBytes(given)))
        {
            log.LogWarning("Console: a sign-in from {Address} without the form's anti-forgery token was refused", address);
            await Write(context, 400, pages.SignIn(token, null, "The sign-in form was stale. Try again."));
            return;
        }
        // Asked before the key is checked, so a client told to wait costs no key check. Zero or
        // less means go ahead.
        var wait = throttle.TryBegin(client);
        if (wait > TimeSpan.Zero)
        {
            // Rounded up so that the client is not told to return too early: 12.3 seconds become
            // 13, and 0.2 become 1, not 0.
            var seconds = (int)Math.Ceiling(wait.TotalSeconds);
            context.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
            await Write(context, 429, pages.SignIn(token, null, $"Too many wrong keys from this address. Try again in {seconds} s."));
            return;
        }
        string? owner;
        try
        {
            // Gives the name of the key's owner, or null when the key is not an operator's. A 429
            // from the check means it could not be made now, so it is answered as busy and not
            // recorded as a wrong key.
            owner = await key.OwnerAsync(form["key"].ToString(), client);
        }
        catch (ApiException e) when (e.Error.HttpStatus == StatusCodes.Status429TooManyRequests)
        {
            await Write(context, 429, pages.SignIn(token, null, "The server is busy checking keys. Try again in a few seconds."));
            return;
        }
        if (owner is null)
        {
            log.LogWarning("Console: a wrong operator key from {Address}", address);
            // Records the address and a fixed name in place of an operator's. The key that was
            // typed goes into neither the log nor the audit entry.
            await audit.RecordAsync(new AuditEntry(Now(), new Who("(wrong key)", address, null), "wrong key", null, null, null, null));
            await Write(context, 401, pages.SignIn(token, null, "That is not an operator key."));
            return;
        }
        throttle.Succeeded(client);
        var (cookie, session) = sessions.Open(owner, address);
        // Written before the session cookie is appended: if the audit write fails, the exception
        // ends the request and the browser is not given the session.
        await audit.RecordAsync(new AuditEntry(Now(), session.Who, "sign in", null, null, null, null));
        context.Response.Cookies.Append(OperatorSessions.COOKIE, cookie, Cookie(context, options.Console.SessionLifetime));
        // The sign-in token has done its work; this also overrides the new one appended earlier in
        // the same response.
        context.Response.Cookies.Delete(SIGN_IN_COOKIE, Cookie(context, null));
        log.LogInformation("Console: {Actor} signed in from {Address}", session.Actor, address);
        await Redirect(context, ROOT + "/board");
    }

    /// <summary>
    /// Milliseconds since the Unix epoch, taken from the injected clock, for the audit entries made
    /// here.
    /// </summary>
    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    private OperatorSession? SessionOf(HttpContext context) => sessions.Find(context.Request.Cookies[OperatorSessions.COOKIE]);

    /// <summary>Cookies only the server reads, sent only to the console, never across sites, and only over https when the page came so.</summary>
    private CookieOptions Cookie(HttpContext context, TimeSpan? lifetime) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = context.Request.IsHttps,
        Path = ROOT,
        MaxAge = lifetime,
        IsEssential = true,
    };

    private static Task Off(HttpContext context) => Write(context, 404, Page("The console is off", """
        <p>This server has no operator key, so its console is off.</p>
        <p>To turn it on, give each operator a key of their own and restart the server: <code>--new-operator-key</code> prints a
        fresh key and its hash; put the hash in <code>Backend:Console:Operators:NAME:KeyHash</code> (for instance the environment
        variable <code>Backend__Console__Operators__ada__KeyHash</code>), and the audit log names NAME for what that key does. A single
        key in <code>Backend:Console:OperatorKey</code> (at least 32 characters) signs in as "operator".</p>
        """));

    private static Task Redirect(HttpContext context, string to)
    {
        // 303 makes the browser follow with a GET even after a POST, so reloading the page it
        // lands on does not send the form again.
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = to;
        Secure(context);
        return Task.CompletedTask;
    }

    public static Task Write(HttpContext context, int status, string body, string type = "text/html; charset=utf-8")
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = type;
        // Has to come before WriteAsync, which starts the response and fixes its headers.
        Secure(context);
        return context.Response.WriteAsync(body, context.RequestAborted);
    }

    /// <summary>Nothing from elsewhere runs, loads or frames the console; its pages are never cached.</summary>
    private static void Secure(HttpContext context)
    {
        var headers = context.Response.Headers;
        // With default-src 'none', whatever is not listed is blocked, scripts and inline styles
        // included. Pages can use the stylesheet served under the console's own address; a page
        // that needs more must have it added here.
        headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";
        headers.XContentTypeOptions = "nosniff";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        headers.CacheControl = "no-store";
    }

    private static string? Single(StringValues values) => values.Count == 1 ? values[0] : null;

    /// <summary>
    /// A missing parameter gives "" and never null; one given several times comes back joined by
    /// commas.
    /// </summary>
    private static string Query(HttpContext context, string name) => context.Request.Query[name].ToString().Trim();

    /// <summary>
    /// Anything that is not a positive whole number falls back to the first page: "4" gives 4,
    /// while "0", "-3" and "abc" give 1.
    /// </summary>
    private static int PageNumber(HttpContext context) => int.TryParse(Query(context, "page"), out var page) && page > 0 ? page : 1;

    /// <summary>
    /// The address only picks one of the fixed texts, so a made-up word in a link shows no notice
    /// instead of being printed on the page.
    /// </summary>
    private static string? NoticeOf(HttpContext context) => _notices.GetValueOrDefault(Query(context, "done"));
}
