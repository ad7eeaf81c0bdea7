/*
 * Runs a desktop game as a child process against a backend and a picture server started here, then
 * prints what its memory and frame times did. RunAsync starts the picture server first, because
 * its origin goes into both the players' avatar addresses and the game's settings; it then fills
 * the leaderboard, writes a script of presses tied to frame numbers and launches the game. While
 * the game runs, a loop samples its memory from /proc, so the figures need Linux. The request
 * counter, shared between that loop and the serving task, splits the samples into before and
 * after. The frame log is read only after a successful exit.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using Quorrin.Bench.Backend;
using Quorrin.TestSupport;

namespace Quorrin.Bench.Pictures;

/// <summary>
/// avatar-flood --game PATH [--side 4096] [--openings 4] [--screenshot PNG]: the desktop game (run under a display, e.g. xvfb-run)
/// opens the leaderboard again and again while all 20 players on it have a hostile avatar: a PNG of a few dozen
/// kilobytes that declares side × side pixels. Reports the game's resident memory growth from just before the
/// first picture is asked for to the most it reached, and its longest frames from then on. With --screenshot the
/// last opening stays open and the last frame is written there.
/// </summary>
public sealed class AvatarFloodHarness : IHarness
{
    private const int PLAYERS = 20;
    /// <summary>
    /// No scripted press falls in frames 0 to 299, and the frame report leaves them out, so
    /// start-up does not count as a long frame.
    /// </summary>
    private const int FIRST_OPENING = 300;
    /// <summary>
    /// Within one opening the button is pressed at frame 0 and released at 3, the close button
    /// pressed at 350 and released at 353, which leaves 47 frames before the next opening.
    /// </summary>
    private const int FRAMES_PER_OPENING = 400;

    // Canvas points of the menu's leaderboard button and of the panel's close button.
    private const string LEADERS = "710,1590";
    private const string CLOSE = "940,280";

    public string Verb => "avatar-flood";

    public int Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    /// <summary>
    /// Returns 2 when the game's path is missing or no such file exists, 1 when the game exits with
    /// an error, and 0 once the report is printed. The memory goal is only printed and does not
    /// change the exit code.
    /// </summary>
    private static async Task<int> RunAsync(string[] args)
    {
        var gameIndex = Array.IndexOf(args, "--game");
        if (gameIndex < 0 || gameIndex + 1 >= args.Length || !File.Exists(args[gameIndex + 1]))
        {
            Console.Error.WriteLine("avatar-flood needs --game PATH, the built desktop executable (dotnet build -c Release src/Quorrin)");
            return 2;
        }
        var game = Path.GetFullPath(args[gameIndex + 1]);
        var side = BenchArgs.Int(args, "--side", 4096);
        var openings = BenchArgs.Int(args, "--openings", 4);
        // Stays null when the option is absent or is the last argument with no path after it; null
        // also means that the last opening gets closed like the others.
        var screenshot = Array.IndexOf(args, "--screenshot") is var s and >= 0 && s + 1 < args.Length ? Path.GetFullPath(args[s + 1]) : null;

        // Tiny on the wire, side² × 4 bytes once decoded.
        var picture = TestPng.Create(side, side, alpha: true);
        using var pictures = new PictureServer(picture);
        // The cast to long matters because side × side × 4 exceeds an int from a side of 23171 on;
        // the default 4096 gives exactly 64 MB.
        Console.WriteLine($"avatar: {picture.Length} bytes declaring {side}x{side} ({(long)side * side * 4 / (1024 * 1024)} MB decoded), {PLAYERS} players, {openings} openings");

        var database = BenchServer.NewDatabasePath("avatars");
        // The avatar addresses registered below point at the loopback picture server, so its host
        // has to be on the backend's list; the game is given the same origin through its own
        // setting.
        await using var server = await BenchServer.StartAsync(database, o => o.AvatarAllowedHosts = ["127.0.0.1"]);
        using (var client = new BenchClient(server.BaseAddress))
            for (var i = 0; i < PLAYERS; i++)
            {
                var (_, ticket) = await client.RegisterAsync(BenchServer.TITLE_ID, $"avatar-{i}@quorrin-bench.com", BenchServer.PASSWORD);
                await client.PostAsync("UpdateUserTitleDisplayName", $$"""{"DisplayName":"Hostile{{i}}"}""", ticket);
                await client.PostAsync("UpdateAvatarUrl", JsonSerializer.Serialize(new { ImageUrl = pictures.Url(i) }), ticket);
                // Scores run from 1 to 20, so no two players tie.
                await client.PostAsync("UpdatePlayerStatistics", $$"""{"Statistics":[{"StatisticName":"quorrin","Value":{{i + 1}}}]}""", ticket);
            }

        var folder = Path.GetDirectoryName(database)!;
        var frameLog = Path.Combine(folder, "frames.tsv");
        var script = new List<string>();
        // With the default four openings, presses on the leaderboard button fall at frames 300,
        // 700, 1100 and 1500, and the run ends after 1900 frames.
        for (var n = 0; n < openings; n++)
        {
            var at = FIRST_OPENING + n * FRAMES_PER_OPENING;
            script.Add($"{at}:down@{LEADERS}");
            script.Add($"{at + 3}:up");
            // Leaving out the closing presses keeps the panel up for the remaining 400 frames, so
            // the final frame shows it.
            if (screenshot is not null && n == openings - 1)
                break;
            script.Add($"{at + FRAMES_PER_OPENING - 50}:down@{CLOSE}");
            script.Add($"{at + FRAMES_PER_OPENING - 47}:up");
        }
        var frames = FIRST_OPENING + openings * FRAMES_PER_OPENING;
        var start = new ProcessStartInfo(game,
        [
            "--data-dir", Path.Combine(folder, "data"), "--state-dir", Path.Combine(folder, "state"), "--config-dir", Path.Combine(folder, "config"),
            "--scene", "Start", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--frame-log", frameLog,
            "--input", string.Join(';', script),
            "--Backend:Mode=Remote", $"--Backend:BaseUrl={server.BaseAddress}", $"--Backend:TitleId={BenchServer.TITLE_ID}",
            $"--Pictures:AllowedOrigins={pictures.Origin}",
            .. screenshot is null ? Array.Empty<string>() : ["--screenshot", screenshot],
        ])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var process = Process.Start(start)!;
        // Both pipes are drained from the start: a game that filled an unread one would block on
        // its next write and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();

        // Resident memory every 20 ms, each sample marked with whether a picture had been asked for by then.
        var samples = new List<(long Rss, bool AfterFirstRequest)>();
        while (!process.HasExited)
        {
            // Read before the memory, so a sample marked true was certainly taken after a request
            // had arrived.
            var asked = pictures.Requests > 0;
            if (Rss(process.Id) is { } rss)
                samples.Add((rss, asked));
            await Task.Delay(20);
        }
        await process.WaitForExitAsync();
        var (stdout, stderr) = (await output, await errors);
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"the game exited with {process.ExitCode}\n{stdout}\n{stderr}");
            return 1;
        }

        // The last unmarked sample is the baseline. It is 0 if there was none, and the peak below
        // is 0 if no picture was ever asked for, which makes the growth negative.
        var before = samples.LastOrDefault(s => !s.AfterFirstRequest).Rss;
        var after = samples.Where(s => s.AfterFirstRequest).Select(s => s.Rss).DefaultIfEmpty(0).Max();
        Console.WriteLine($"pictures asked for: {pictures.Requests} ({PLAYERS * openings} expected)");
        Console.WriteLine($"resident memory: {Mb(before):0.0} MB before the first picture, at most {Mb(after):0.0} MB after, growth {Mb(after - before):0.0} MB (goal < 64 MB)");

        // Skips the heading row, then takes columns 0, 1 and 4 as frame number, period and work.
        // At least one row from frame 300 on is needed, since MaxBy throws on an empty list of
        // tuples.
        var measured = File.ReadLines(frameLog).Skip(1).Select(line => line.Split('\t'))
            .Select(f => (Frame: long.Parse(f[0], CultureInfo.InvariantCulture), Period: double.Parse(f[1], CultureInfo.InvariantCulture), Work: double.Parse(f[4], CultureInfo.InvariantCulture)))
            .Where(f => f.Frame >= FIRST_OPENING).ToList();
        var worst = measured.MaxBy(f => f.Work);
        Console.WriteLine($"frames from the first opening: {measured.Count}; longest work (update + draw) {worst.Work:0.0} ms at frame {worst.Frame}, " +
            $"{measured.Count(f => f.Work > 50)} over 50 ms; longest period {measured.Max(f => f.Period):0.0} ms (the virtual display paces it)");
        foreach (var line in (stdout + stderr).Split('\n').Where(l => l.Contains("Frames:") || l.Contains("Avatar") || l.Contains("picture")).Distinct().Take(6))
            Console.WriteLine("  game: " + line.Trim());
        BenchServer.DeleteDatabase(database);
        return 0;
    }

    /// <summary>
    /// Null means no reading, and the caller drops that sample: the process can end between the
    /// HasExited check and this read, or its status can lack the line.
    /// </summary>
    private static long? Rss(int pid)
    {
        try
        {
            var line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            // "VmRSS:", a tab, padding and "123456 kB" split on spaces into the label with its
            // tab, the number and the unit, so index 1 is the number, in units of 1024 bytes.
            return line is null ? null : long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        catch (IOException)
        {
            return null;
        }
    }

    private static double Mb(long bytes) => bytes / (1024.0 * 1024.0);

    /// <summary>Serves the same picture under every player's address, counting the requests.</summary>
    private sealed class PictureServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly byte[] _picture;
        private int _requests;

        public PictureServer(byte[] picture)
        {
            _picture = picture;
            var port = FreePort();
            Origin = $"http://127.0.0.1:{port}";
            // A listener prefix must end in a slash, while Origin goes without one because Url
            // adds its own.
            _listener.Prefixes.Add(Origin + "/");
            _listener.Start();
            // Not awaited: the loop runs beside the measurement until Dispose closes the listener,
            // which makes the pending GetContextAsync throw and ends it.
            _ = ServeAsync();
        }

        public string Origin { get; }

        public int Requests => Volatile.Read(ref _requests);

        public string Url(int player) => $"{Origin}/avatars/{player}.png";

        public void Dispose() => _listener.Close();

        private async Task ServeAsync()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext context;
                try { context = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                // Counted before any byte is sent, so memory the game spends on decoding falls
                // after the first request.
                Interlocked.Increment(ref _requests);
                context.Response.ContentType = "image/png";
                context.Response.ContentLength64 = _picture.Length;
                // A client that hangs up midway must not end the loop, or later requests would go
                // unanswered.
                try { await context.Response.OutputStream.WriteAsync(_picture); }
                catch (HttpListenerException) { }
                context.Response.Close();
            }
        }

        private static int FreePort()
        {
            // Port 0 lets the system pick a free port, needed because the prefix must name a
            // concrete one; the probe is stopped so that the listener can bind it.
            var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            return port;
        }
    }
}
