/*
 * Drives HttpWebDownloader over real sockets against small loopback servers. _server is on the
 * allow-list and _other is not, so the connection count of _other shows whether a refused address
 * was contacted. Answers come back through a main thread queue that the test itself has to drain,
 * which the Download helper does until the callback has run. Tests about when an answer arrives
 * use CountingMainThread instead, where posted actions wait until the test runs them.
 */
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Services.Web;

namespace Quorrin.Services.Tests.Web;

/// <summary>Picture downloads from addresses other players chose: what is fetched, what is refused, and where the answer arrives.</summary>
public sealed class HttpWebDownloaderTests : IDisposable
{
    /// <summary>
    /// Width and height differ, so swapping them would show.
    /// </summary>
    private static readonly byte[] _avatar = TestPng.Create(16, 12);

    /// <summary>
    /// From /hop1 the picture is exactly three redirects away (hop1, hop2, hop3), the most that is
    /// followed; /hop0 puts a fourth in front and must fail.
    /// </summary>
    private readonly LoopbackHttpServer _server = new LoopbackHttpServer()
        .Picture("/avatar.png", _avatar)
        .Redirect("/hop1", "/hop2").Redirect("/hop2", "/hop3").Redirect("/hop3", "/avatar.png")
        .Redirect("/hop0", "/hop1")
        .Redirect("/loop", "/loop")
        .Redirect("/to-file", "file:///etc/passwd")
        .Redirect("/to-script", "javascript:alert(1)")
        .Answer("/gone", "404 Not Found", [])
        .Answer("/broken", "500 Internal Server Error", [])
        .Answer("/garbage", "200 OK", "<html>not a picture</html>"u8.ToArray(), "text/html")
        .Picture("/huge-picture.png", TestPng.HeaderOnly(5000, 40))
        .Picture("/bomb.png", TestPng.HeaderOnly(4096, 4096))
        .Picture("/gif.gif", "GIF89a\u0001\0\u0001\0"u8.ToArray())
        .Announced("/announced-huge", 50L * 1024 * 1024)
        .Endless("/endless", TestPng.HeaderOnly(64, 64))
        .Silent("/silent");

    private readonly MainThreadQueue _mainThread = new(new MemoryLog());
    private readonly HttpWebDownloader _downloader;

    /// <summary>
    /// Serves the same valid picture, so a request that got through to it would succeed and not
    /// fail for some other reason.
    /// </summary>
    private readonly LoopbackHttpServer _other = new LoopbackHttpServer().Picture("/avatar.png", _avatar);

    // The test servers listen on loopback, which only an allowed origin may reach; _other is not allowed.
    public HttpWebDownloaderTests() =>
        _downloader = new HttpWebDownloader(_mainThread, new WebDownloaderOptions { Timeout = TimeSpan.FromSeconds(2), AllowedOrigins = [_server.Origin] });

    public void Dispose()
    {
        // The downloader goes first, while the servers it may still be talking to exist.
        _downloader.Dispose();
        _server.Dispose();
        _other.Dispose();
    }

    /// <summary>
    /// Each row expects the text of one particular check, so a refusal for another reason fails the
    /// test. /announced-huge states 50 MB in its header, while /endless states no length and can
    /// only be stopped by counting received bytes; the limit is 2 * 1024 * 1024 = 2097152.
    /// /huge-picture.png is too large on one side only.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        // address (a path means one on the test server), what the failure says
        { "file:///etc/passwd", "scheme \"file\" is not http or https" },
        { "javascript:alert(1)", "scheme \"javascript\" is not http or https" },
        { "ftp://127.0.0.1/avatar.png", "scheme \"ftp\" is not http or https" },
        { "data:image/png;base64,iVBORw0KGgo=", "scheme \"data\" is not http or https" },
        { "avatar.png", "not an absolute address" },
        { "http://127.0.0.1/" + new string('a', 2100), "longer than 2048 characters" },
        { "/to-file", "redirect refused: the scheme \"file\" is not http or https" },
        { "/to-script", "redirect refused: the scheme \"javascript\" is not http or https" },
        { "/loop", "more than 3 redirects" },
        { "/hop0", "more than 3 redirects" },
        { "/gone", "HTTP 404" },
        { "/broken", "HTTP 500" },
        { "/garbage", "not a PNG or JPEG picture" },
        { "/gif.gif", "not a PNG or JPEG picture" },
        { "/huge-picture.png", "5000x40, more than 1024 pixels a side" },
        { "/bomb.png", "4096x4096, more than 1024 pixels a side" },
        { "/announced-huge", "larger than 2097152 bytes" },
        { "/endless", "larger than 2097152 bytes" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Hostile_or_broken_addresses_end_in_a_clear_failure(string address, string reason)
    {
        // The port is known only once the server runs, so the static rows hold bare paths that
        // become full addresses here.
        var (image, error) = Download(address.StartsWith('/') ? _server.Url(address) : address);

        Assert.Null(image);
        Assert.Contains(reason, error);
    }

    /// <summary>Addresses that are not public, in the spellings a resolver accepts; {0} is the port of a loopback server that is not allowed.</summary>
    public static TheoryData<string> NotPublic => new()
    {
        "http://127.0.0.1:{0}/avatar.png",
        "http://127.1:{0}/avatar.png",
        "http://0x7f000001:{0}/avatar.png",
        "http://2130706433:{0}/avatar.png",
        "http://0177.0.0.1:{0}/avatar.png",
        "http://[::1]:{0}/avatar.png",
        "http://[::ffff:127.0.0.1]:{0}/avatar.png",
        "http://[::ffff:7f00:1]:{0}/avatar.png",
        "http://localhost:{0}/avatar.png",
        "http://0.0.0.0:{0}/avatar.png",
        "http://169.254.169.254/latest/meta-data/",
        "http://[fe80::1]/",
        "http://10.0.0.1/",
        "http://192.168.1.1/",
        "http://172.16.0.1/",
        "http://100.64.0.1/",
        "https://127.0.0.1:{0}/avatar.png",
    };

    [Theory]
    [MemberData(nameof(NotPublic))]
    public void An_address_that_is_not_public_is_refused_however_it_is_spelt(string address)
    {
        // Fills in the port of the server that is not allowed; rows without {0} pass through
        // unchanged.
        var (image, error) = Download(string.Format(address, _other.Port));

        Assert.Null(image);
        Assert.Contains("not a public address", error);
        // A refusal after connecting would give the same error text, so the count is what proves
        // that no connection was made.
        Assert.Equal(0, _other.Connections);
    }

    [Theory]
    [InlineData("http://localhost:{0}/avatar.png")]
    [InlineData("http://127.0.0.1:{0}/avatar.png")]
    [InlineData("http://0x7f000001:{0}/avatar.png")]
    [InlineData("http://[::ffff:127.0.0.1]:{0}/avatar.png")]
    [InlineData("http://169.254.169.254/latest/meta-data/")]
    public void A_redirect_from_an_allowed_origin_to_an_address_that_is_not_public_is_refused(string target)
    {
        // Only this first hop is on the allow-list below. The first request is therefore let
        // through, and the refusal has to come from checking the redirect's target again.
        using var hop = new LoopbackHttpServer().Redirect("/to", string.Format(target, _other.Port));
        using var downloader = new HttpWebDownloader(_mainThread, new WebDownloaderOptions { Timeout = TimeSpan.FromSeconds(2), AllowedOrigins = [hop.Origin] });

        var (image, error) = Download(hop.Url("/to"), downloader);

        Assert.Null(image);
        Assert.Contains("not a public address", error);
        Assert.Equal(0, _other.Connections);
    }

    [Fact]
    public void An_allowed_origin_is_its_scheme_host_and_port_only()
    {
        // The path after the origin must not narrow the permission: /avatar.png lies outside
        // /some/path and is still fetched.
        using var downloader = new HttpWebDownloader(_mainThread, new WebDownloaderOptions { AllowedOrigins = [_server.Origin + "/some/path"] });

        Assert.NotNull(Download(_server.Url("/avatar.png"), downloader).Image);
        // Same host as the allowed origin but another port.
        Assert.Contains("not a public address", Download($"http://127.0.0.1:{_other.Port}/avatar.png", downloader).Error);
        // Same server and port, but the host is written as localhost. The origin is matched as
        // spelt, not by the address it leads to.
        Assert.Contains("not a public address", Download($"http://localhost:{_server.Port}/avatar.png", downloader).Error);
    }

    [Theory]
    [InlineData("/avatar.png")]
    [InlineData("/hop1")]
    public void A_picture_arrives_whole_with_its_size_even_after_three_redirects(string path)
    {
        var (image, error) = Download(_server.Url(path));

        Assert.Null(error);
        Assert.NotNull(image);
        Assert.Equal((16, 12), (image.Width, image.Height));
        // The encoded bytes are handed over exactly as the server sent them.
        Assert.Equal(_avatar, image.Encoded);
    }

    [Fact]
    public void The_answer_runs_only_when_the_main_thread_takes_its_queue()
    {
        var posts = new CountingMainThread();
        using var downloader = new HttpWebDownloader(posts, new WebDownloaderOptions { AllowedOrigins = [_server.Origin] });
        var answered = false;

        downloader.DownloadImage(_server.Url("/avatar.png"), (_, _) => answered = true);

        // The download ends on another thread, so the test waits for its post. Once it is pending,
        // the callback must still not have run.
        Assert.True(Poll.Until(() => posts.Pending == 1), "the download never finished");
        Assert.False(answered);
        posts.RunPending();
        Assert.True(answered);
    }

    [Fact]
    public void A_silent_server_is_given_up_when_the_time_limit_has_passed_and_not_before()
    {
        var clock = new ManualClock();
        var posts = new CountingMainThread();
        // A minute: far longer than the wait below, so only the test's clock can end it.
        using var downloader = new HttpWebDownloader(posts, new WebDownloaderOptions { Timeout = TimeSpan.FromMinutes(1), AllowedOrigins = [_server.Origin], Time = clock });
        string? error = null;

        downloader.DownloadImage(_server.Url("/silent"), (_, e) => error = e);
        // The clock may move only after the request has reached the server; otherwise the limit
        // could pass before the silent wait has begun.
        Assert.True(Poll.Until(() => _server.LastRequestHead?.StartsWith("GET /silent ") == true), "the request never arrived");
        // 59.9 s leaves the one minute limit just unreached, and the 0.1 s below completes it.
        clock.Advance(TimeSpan.FromSeconds(59.9));
        Assert.Equal(0, posts.Pending);
        clock.Advance(TimeSpan.FromSeconds(0.1));

        // Advancing the clock only triggers the timeout. The failure is posted from another
        // thread, so this has to be polled in real time.
        Assert.True(Poll.Until(() => posts.Pending == 1), "no answer once the time limit had passed");
        posts.RunPending();
        Assert.Contains("no picture within 60 s", error);
    }

    [Fact]
    public void A_call_returns_before_a_silent_server_has_answered()
    {
        var answered = false;

        _downloader.DownloadImage(_server.Url("/silent"), (_, _) => answered = true);

        // If DownloadImage blocked until its 2 s limit, the failure would already be queued and
        // this Drain would run the callback, setting answered.
        _mainThread.Drain();
        Assert.False(answered);
    }

    /// <summary>
    /// Turns the callback into a return value. A downloader passed in must post to _mainThread,
    /// because that is the only queue drained here; with another queue the poll would run out. The
    /// nullable tuple separates "no answer yet" from an answer whose parts are null.
    /// </summary>
    private (DownloadedImage? Image, string? Error) Download(string url, HttpWebDownloader? downloader = null)
    {
        (DownloadedImage?, string?)? answer = null;
        (downloader ?? _downloader).DownloadImage(url, (image, error) => answer = (image, error));
        Assert.True(Poll.Until(() =>
        {
            // The callback runs inside this Drain, on the thread that reads answer next.
            _mainThread.Drain();
            return answer is not null;
        }), "no answer for " + url);
        return answer!.Value;
    }

    /// <summary>
    /// A main thread whose queue can be counted and is run only on request. Post may come from a
    /// download's thread while the test reads Pending, so the list is only touched under its lock.
    /// </summary>
    private sealed class CountingMainThread : IMainThread
    {
        private readonly List<Action> _pending = new();

        public int Pending { get { lock (_pending) return _pending.Count; } }

        public void Post(Action action) { lock (_pending) _pending.Add(action); }

        public void RunPending()
        {
            Action[] due;
            // Takes a copy and empties the list under the lock, then runs the actions outside it.
            // An action that posts again lands in the next run instead of changing the list being
            // walked.
            lock (_pending) { due = _pending.ToArray(); _pending.Clear(); }
            foreach (var action in due) action();
        }
    }
}
