/*
 * Drives the operator console over HTTP and checks who is let in, what the cookie and pages carry,
 * and how wrong keys are slowed down. Each test starts its own server on Sqlite and varies the
 * console's options or the trusted proxies. Signing in takes two steps, fetching the form for its
 * token and then posting token and key together. A 303 has two meanings here: after a posted key
 * it means signed in, but on a request for the board it means there is no session.
 */
using System.Net;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;

namespace Quorrin.Backend.Tests.Operator;

/// <summary>Who gets into the console, and how its cookie and pages are guarded. Nothing here depends on the provider.</summary>
public sealed class ConsoleAccessTests
{
    [Fact]
    public async Task Without_an_operator_key_the_console_is_off_and_says_how_to_turn_it_on()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite);
        using var console = new ConsoleClient(server.Host.BaseAddress);

        foreach (var path in new[] { "/console", "/console/sign-in", "/console/board" })
        {
            var (status, html) = await console.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, status);
            Assert.Contains("Backend:Console:OperatorKey", html);
        }
        // Posting is turned down as well, so the console is off for sending a key and not only for
        // reading its pages.
        Assert.Equal(HttpStatusCode.NotFound, (await console.PostAsync("/console/sign-in", new() { ["key"] = "" })).StatusCode);
    }

    [Fact]
    public async Task The_session_cookie_is_http_only_strict_and_limited_to_the_console_and_pages_forbid_outside_content()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o => o.Console.OperatorKey = ConsoleClient.KEY);
        using var console = new ConsoleClient(server.Host.BaseAddress);

        var answer = await console.SignInAsync();

        var cookie = answer.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("quorrin_console="));
        // These searches are case-sensitive, so the attribute names are expected in lower case, as
        // the server writes them.
        Assert.Contains("httponly", cookie);
        Assert.Contains("samesite=strict", cookie);
        Assert.Contains("path=/console", cookie);
        Assert.DoesNotContain("secure", cookie); // plain http here; over https the cookie is marked secure
        Assert.DoesNotContain(ConsoleClient.KEY, string.Join(";", answer.Headers.SelectMany(h => h.Value)));
        // ConsoleClient's GetAsync hands back only status and HTML. This second client borrows its
        // cookies, and with them the session, to get at the response headers.
        using var http = new HttpClient(new HttpClientHandler { CookieContainer = console.Cookies }) { BaseAddress = server.Host.BaseAddress };
        using var board = await http.GetAsync("/console/board");
        Assert.Equal(HttpStatusCode.OK, board.StatusCode);
        Assert.Contains("default-src 'none'", board.Headers.GetValues("Content-Security-Policy").Single());
        // The SVG namespace is an identifier that the browser does not load, so it is taken out
        // before the search. Any "http" left over would point to content outside the console.
        Assert.DoesNotContain("http", (await board.Content.ReadAsStringAsync()).Replace("http://www.w3.org/2000/svg", ""));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Behind_a_trusted_proxy_that_ends_tls_the_cookie_is_secure_and_from_anyone_else_the_claim_is_ignored(bool trusted)
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o =>
        {
            o.Console.OperatorKey = ConsoleClient.KEY;
            // The test itself connects from the loopback range, so listing that range makes this
            // client the trusted proxy. Without it the same two forwarded headers come from a
            // stranger and must not count.
            if (trusted)
                o.TrustedProxies = ["127.0.0.0/8"];
        });
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Host.BaseAddress, "/console/sign-in"));
        request.Headers.TryAddWithoutValidation("X-Forwarded-For", "203.0.113.5");
        request.Headers.TryAddWithoutValidation("X-Forwarded-Proto", "https");

        using var answer = await server.Http.SendAsync(request);

        // The sign-in form's cookie is made like the session's, so a client that came over https gets neither in the clear.
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        var cookie = Assert.Single(answer.Headers.GetValues("Set-Cookie"));
        // One comparison covers both rows: secure must be there when the proxy is trusted and
        // absent when it is not.
        Assert.Equal(trusted, cookie.Contains("secure"));
    }

    [Fact]
    public async Task Wrong_keys_from_one_address_are_throttled_even_when_the_right_key_follows()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o =>
        {
            o.Console.OperatorKey = ConsoleClient.KEY;
            o.Console.MaxFailedSignIns = 3;
        });
        using var console = new ConsoleClient(server.Host.BaseAddress);
        // Three wrong keys use up the limit of 3, and each still gets its 401. The fourth try has
        // the right key and gets 429, so the count must be looked at before the key.
        for (var i = 0; i < 3; i++)
            Assert.Equal(HttpStatusCode.Unauthorized, (await console.SignInAsync("guess" + i)).StatusCode);

        var throttled = await console.SignInAsync();
        Assert.Equal(HttpStatusCode.TooManyRequests, throttled.StatusCode);
        // A missing Retry-After makes the left side null, and null > TimeSpan.Zero is false, so
        // the header has to be present as well as positive.
        Assert.True(throttled.Headers.RetryAfter?.Delta > TimeSpan.Zero);

        server.Time.Advance(TimeSpan.FromMinutes(6));
        Assert.Equal(HttpStatusCode.SeeOther, (await console.SignInAsync()).StatusCode);
    }

    [Fact]
    public async Task Parallel_guesses_get_no_more_key_checks_than_the_limit()
    {
        // A hashed key takes a while to check, which is when guesses sent together could all slip past a count kept afterwards.
        await using var hasher = new Quorrin.Backend.Security.PasswordHasher(new BackendOptions { PasswordIterations = 20_000 }, TimeProvider.System);
        var hash = await hasher.HashAsync(ConsoleClient.KEY, null);
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o =>
        {
            o.Console.OperatorKeyHash = hash;
            o.Console.MaxFailedSignIns = 3;
        });
        // Twelve separate clients, each with its own cookies, so every guess comes with a form
        // token of its own.
        var guessers = Enumerable.Range(0, 12).Select(_ => new ConsoleClient(server.Host.BaseAddress)).ToList();
        // The forms are all fetched before the first guess is posted, which lets the posts overlap
        // as closely as possible. forms[i] belongs to guessers[i].
        var forms = await Task.WhenAll(guessers.Select(async g => ConsoleClient.TokenIn((await g.GetAsync("/console/sign-in")).Html)));

        var answers = await Task.WhenAll(guessers.Select((g, i) => g.PostAsync("/console/sign-in", new() { ["form_token"] = forms[i], ["key"] = "guess" + i })));

        // A 401 means the key was checked, a 429 that the guess was turned away. With 12 guesses
        // and at most 3 checks, at least 9 must be turned away.
        Assert.True(answers.Count(a => a.StatusCode == HttpStatusCode.Unauthorized) <= 3,
            string.Join(", ", answers.Select(a => (int)a.StatusCode)));
        // Without this, answers such as 400 or 500 would keep the count of 401s low and let the
        // test pass without showing any throttling.
        Assert.All(answers, a => Assert.Contains(a.StatusCode, new[] { HttpStatusCode.Unauthorized, HttpStatusCode.TooManyRequests }));
        guessers.ForEach(g => g.Dispose());
    }

    [Fact]
    public async Task A_sign_in_without_the_forms_own_token_is_refused()
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o => o.Console.OperatorKey = ConsoleClient.KEY);
        using var console = new ConsoleClient(server.Host.BaseAddress);

        // The key is the right one, so the refusal can only be about the token.
        var answer = await console.PostAsync("/console/sign-in", new() { ["key"] = ConsoleClient.KEY, ["form_token"] = "made-up" });

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Equal(HttpStatusCode.SeeOther, (await console.GetAsync("/console/board")).Status);
    }

    [Fact]
    public async Task A_key_hash_signs_in_with_its_key_only()
    {
        await using var hasher = new Quorrin.Backend.Security.PasswordHasher(new BackendOptions { PasswordIterations = 1000 }, TimeProvider.System);
        var hash = await hasher.HashAsync("hashed-key", null);
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o => o.Console.OperatorKeyHash = hash);
        using var console = new ConsoleClient(server.Host.BaseAddress);

        // The stored hash must not work as a key, or reading the settings would be enough to sign
        // in.
        Assert.Equal(HttpStatusCode.Unauthorized, (await console.SignInAsync(hash)).StatusCode);
        Assert.Equal(HttpStatusCode.SeeOther, (await console.SignInAsync("hashed-key")).StatusCode);
    }
}
