/*
 * Checks how analytics events get from a game into the database, from both ends. Some tests post
 * raw batches and look at the answer and the stored rows; the others run the game's own
 * BackendAnalytics on a temporary folder, with its queue and installation id kept in files there,
 * against the same server. A SwitchableHandler between the two plays the network that is offline
 * or loses answers. The server is shared by all tests of a nested class, so each test reads back
 * only the rows of its own installation id. The client sends in the background, so tests poll
 * until its Waiting count reaches zero before they look at the database.
 */
using System.Text.Json;
using Quorrin.Backend.Analytics;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Engine;
using Quorrin.Services.Analytics;

namespace Quorrin.Backend.Tests.Analytics;

/// <summary>Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class AnalyticsIngestionTests(ServerFixture fixture)
{
    /// <summary>
    /// The class fixture keeps one server alive for all tests of this class, so rows from earlier
    /// tests are still in the table when the next one runs.
    /// </summary>
    public sealed class OnSqlite(SqliteServerFixture fixture) : AnalyticsIngestionTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture fixture) : AnalyticsIngestionTests(fixture), IClassFixture<PostgresServerFixture>;

    private BackendServer Server => fixture.Server;

    private Task<string> NewInstall() => AnalyticsInstall.RegisterAsync(Server);

    private static object Event(string id, string name = "Start level", int level = 1, long? time = null) =>
        new { Id = id, Time = time ?? DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), Name = name, Parameters = new Dictionary<string, object> { ["Level"] = level } };

    /// <summary>
    /// Takes the body as it stands, so text that is not valid JSON can be sent too. A call with a
    /// single string binds here and not to the params overload.
    /// </summary>
    private Task<RawAnswer> Send(string body) => Server.PostAsync("../Analytics/WriteEvents", body);

    private Task<RawAnswer> Send(string install, params object[] events) =>
        Send(JsonSerializer.Serialize(new { TitleId = BackendServer.TITLE_ID, InstallId = install, Source = "Player", Events = events }));

    private Task<long> CountEvents(string install) =>
        Server.QueryAsync($"SELECT COUNT(*) FROM analytics_events WHERE install_id = '{install}'", r => { r.Read(); return r.GetInt64(0); });

    /// <summary>
    /// A level that was not sent is NULL in the table and comes back as null. Events of the same
    /// millisecond are ordered by name.
    /// </summary>
    private Task<List<(string Name, long? Level)>> Events(string install) =>
        Server.QueryAsync($"SELECT name, level FROM analytics_events WHERE install_id = '{install}' ORDER BY occurred_at, name", r =>
        {
            var rows = new List<(string, long?)>();
            while (r.Read()) rows.Add((r.GetString(0), r.IsDBNull(1) ? null : r.GetInt64(1)));
            return rows;
        });

    /// <summary>
    /// The text goes into the assertion message, so a timeout tells which condition was never met.
    /// </summary>
    private static async Task Eventually(Func<Task<bool>> condition, string what) =>
        Assert.True(await Poll.UntilAsync(condition), $"Timed out waiting until {what}");

    /// <summary>
    /// The delays are cut to milliseconds so that a failed send is retried several times within one
    /// polling wait. Providers given the same folder share the queue and the installation id, which
    /// is how the tests play a restart.
    /// </summary>
    private BackendAnalytics Provider(string folder, MemoryLog log, SwitchableHandler handler, int queueLimit = 5000) =>
        new(new BackendAnalyticsOptions
        {
            Folder = folder,
            TitleId = BackendServer.TITLE_ID,
            QueueLimit = queueLimit,
            SendDelay = TimeSpan.FromMilliseconds(20),
            RetryDelay = TimeSpan.FromMilliseconds(50),
            MaxRetryDelay = TimeSpan.FromMilliseconds(200),
        }, log, handler);

    [SkippableFact]
    public async Task A_batch_sent_twice_is_counted_once()
    {
        var install = await NewInstall();
        var events = new[] { Event("e0000001"), Event("e0000002", "Level copmlete") };

        var first = await Send(install, events);
        // The same event ids under the same installation: the second answer counts both as
        // duplicates and the table stays at two rows.
        var again = await Send(install, events);

        Assert.Equal(200, first.Status);
        Assert.Equal(2, first.Data.GetProperty("Accepted").GetInt32());
        Assert.Equal(0, again.Data.GetProperty("Accepted").GetInt32());
        Assert.Equal(2, again.Data.GetProperty("Duplicates").GetInt32());
        Assert.Equal(2, await CountEvents(install));
    }

    public static TheoryData<string, string> MalformedBatches => new()
    {
        { "not JSON", "{\"TitleId\": " },
        { "another title", """{"TitleId":"FFFF","InstallId":"INSTALL","Source":"Player","Events":[GOOD]}""" },
        { "no install id", """{"TitleId":"B0A7","Source":"Player","Events":[GOOD]}""" },
        { "an unknown source", """{"TitleId":"B0A7","InstallId":"INSTALL","Source":"Robot","Events":[GOOD]}""" },
        { "no events", """{"TitleId":"B0A7","InstallId":"INSTALL","Source":"Player","Events":[]}""" },
        { "an event without an id", """{"TitleId":"B0A7","InstallId":"INSTALL","Source":"Player","Events":[GOOD,{"Time":NOW,"Name":"Start level"}]}""" },
        { "an id twice in one batch", """{"TitleId":"B0A7","InstallId":"INSTALL","Source":"Player","Events":[GOOD,GOOD]}""" },
        { "a time from long ago", """{"TitleId":"B0A7","InstallId":"INSTALL","Source":"Player","Events":[GOOD,{"Id":"old00001","Time":1000,"Name":"Start level"}]}""" },
        { "a nested parameter", """{"TitleId":"B0A7","InstallId":"INSTALL","Source":"Player","Events":[GOOD,{"Id":"nest0001","Time":NOW,"Name":"x","Parameters":{"Level":{"a":1}}}]}""" },
        { "a control character in a name", """{"TitleId":"B0A7","InstallId":"INSTALL","Source":"Player","Events":[GOOD,{"Id":"ctrl0001","Time":NOW,"Name":"a\u0007b"}]}""" },
    };

    [SkippableTheory]
    [MemberData(nameof(MalformedBatches))]
    public async Task A_malformed_batch_gets_a_4xx_and_stores_none_of_its_events(string fault, string template)
    {
        var install = await NewInstall();
        var now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString();
        var good = JsonSerializer.Serialize(Event("good0001"));
        // Replace is case-sensitive, so INSTALL leaves the property name InstallId alone and GOOD
        // does not touch the id good0001.
        var answer = await Send(template.Replace("GOOD", good).Replace("INSTALL", install).Replace("NOW", now));

        Assert.True(answer.Status is >= 400 and < 500, $"{fault}: {answer.Status}");
        Assert.Equal(0, await CountEvents(install));
    }

    [SkippableFact]
    public async Task A_batch_over_the_event_limit_is_refused()
    {
        var install = await NewInstall();
        // One event more than the limit, each with its own id, so that the count is the only thing
        // wrong with the batch.
        var events = Enumerable.Range(0, AnalyticsEndpoints.MAX_EVENTS_PER_BATCH + 1).Select(i => Event($"many{i:D4}")).ToArray();
        var answer = await Send(install, events);
        Assert.Equal(400, answer.Status);
        Assert.Equal(0, await CountEvents(install));
    }

    [SkippableFact]
    public async Task The_games_provider_delivers_its_events_and_resends_a_batch_whose_answer_was_lost()
    {
        using var folder = DatabaseFolder.New();
        var log = new MemoryLog();
        var handler = new SwitchableHandler();
        handler.LoseNextAnswers(1);
        using var analytics = Provider(folder.Path, log, handler);

        // All four reports come before Connect, so they have to wait in the queue until there is
        // an address to send to.
        analytics.ReportEvent("Start level", new Dictionary<string, object> { ["Level"] = 3 });
        analytics.ReportEvent("Press Save me");
        analytics.ReportUserProfileCounter("Level", 1);
        analytics.ReportEvent("Level copmlete", new Dictionary<string, object> { ["Level"] = 3 });
        analytics.Flush();
        analytics.Connect(Server.Host.BaseAddress);
        await Eventually(() => Task.FromResult(analytics.Waiting == 0), "the queue is empty");

        var install = File.ReadAllText(folder.File(BackendAnalyticsOptions.INSTALL_ID_FILE));
        Assert.True(handler.Sent >= 2, "the batch whose answer was lost went out again");
        // Four events give four rows although a batch was sent twice. The event without parameters
        // has no level, and the profile counter arrives as an event named Level whose level column
        // is empty. Sorting by name is needed because events reported this close together may
        // share a time.
        Assert.Equal([("Level", null), ("Level copmlete", 3), ("Press Save me", null), ("Start level", 3)], (await Events(install)).OrderBy(e => e.Name));
        // Delivered events are taken out of the file, which stays behind empty; anything left in
        // it would be queued again at the next start.
        Assert.Equal("", File.ReadAllText(folder.File(BackendAnalyticsOptions.QUEUE_FILE)));
    }

    /// <summary>
    /// Two made-up ids of different length, 32 and 56 characters, so that the replacement does not
    /// depend on the length alone.
    /// </summary>
    [SkippableTheory]
    [InlineData("0123456789abcdef0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdef0123456789abcdef01234567")]
    public async Task A_game_with_an_id_the_server_did_not_issue_gets_one_and_sends_its_events_under_it(string kept)
    {
        using var folder = DatabaseFolder.New();
        // Written before the provider is created, so that it starts with this id as its own.
        File.WriteAllText(folder.File(BackendAnalyticsOptions.INSTALL_ID_FILE), kept);
        var log = new MemoryLog();
        using var analytics = Provider(folder.Path, log, new SwitchableHandler());

        analytics.ReportEvent("Start level", new Dictionary<string, object> { ["Level"] = 5 });
        analytics.Connect(Server.Host.BaseAddress);
        await Eventually(() => Task.FromResult(analytics.Waiting == 0), "the queue is empty: " + string.Join(" | ", log.Lines));

        // Read only after the queue is empty, because the provider replaces the file's content
        // once the server has issued an id. The event must be stored under the new id and nothing
        // under the old one.
        var issued = File.ReadAllText(folder.File(BackendAnalyticsOptions.INSTALL_ID_FILE));
        Assert.NotEqual(kept, issued);
        Assert.Equal([("Start level", 5L)], await Events(issued));
        Assert.Equal(0, await CountEvents(kept));
    }

    [SkippableFact]
    public async Task A_game_offline_for_a_while_sends_its_queue_when_the_server_comes_back_even_after_a_restart()
    {
        using var folder = DatabaseFolder.New();
        var log = new MemoryLog();
        var handler = new SwitchableHandler { Offline = true };
        // The block disposes the first provider before the second opens the same folder, as when a
        // game is closed and started again.
        using (var closedWhileOffline = Provider(folder.Path, log, handler))
        {
            closedWhileOffline.Connect(Server.Host.BaseAddress);
            for (var level = 1; level <= 3; level++)
                closedWhileOffline.ReportEvent("Start level", new Dictionary<string, object> { ["Level"] = level });
            // Waits for the log line because Waiting is 3 both before and after a failed send; the
            // line shows that a send was tried and the events were kept.
            await Eventually(() => Task.FromResult(log.Lines.Any(l => l.Message.Contains("wait on disk"))), "the failure is logged: " + string.Join(" | ", log.Lines));
            Assert.Equal(3, closedWhileOffline.Waiting);
        }
        // The queue file holds one event per line.
        Assert.Equal(3, File.ReadAllLines(folder.File(BackendAnalyticsOptions.QUEUE_FILE)).Length);

        using var restarted = Provider(folder.Path, log, handler);
        restarted.Connect(Server.Host.BaseAddress);
        restarted.ReportEvent("Start level", new Dictionary<string, object> { ["Level"] = 4 });
        // Longer than the 200 ms maximum retry delay, so the restarted provider has had time to
        // try while still offline. The count of 4 is three events read from disk and one new.
        await Task.Delay(300);
        Assert.Equal(4, restarted.Waiting);
        handler.Offline = false;
        await Eventually(() => Task.FromResult(restarted.Waiting == 0), "the queue is sent");

        var install = File.ReadAllText(folder.File(BackendAnalyticsOptions.INSTALL_ID_FILE));
        // Sorted by level, since events reported in a quick loop may share a time and the query
        // would then not give them in the order sent.
        Assert.Equal([1L, 2L, 3L, 4L], (await Events(install)).Select(e => e.Level!.Value).Order());
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Analytics: the server is back"));
    }

    [SkippableFact]
    public void A_full_queue_drops_the_oldest_events_with_a_log_line()
    {
        using var folder = DatabaseFolder.New();
        var log = new MemoryLog();
        using var analytics = Provider(folder.Path, log, new SwitchableHandler(), queueLimit: 3);

        for (var level = 1; level <= 5; level++)
        {
            analytics.ReportEvent("Start level", new Dictionary<string, object> { ["Level"] = level });
            // Flushing after every event makes each overflow a drop of its own: event 4 pushes out
            // 1 and event 5 pushes out 2. That gives the two log lines of one dropped event
            // expected below, where one flush at the end could report them together.
            analytics.Flush();
        }

        var kept = File.ReadAllLines(folder.File(BackendAnalyticsOptions.QUEUE_FILE))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("Parameters").GetProperty("Level").GetInt32());
        Assert.Equal([3, 4, 5], kept);
        Assert.Equal(3, analytics.Waiting);
        Assert.Equal(2, log.Lines.Count(l => l.Message == "Analytics: the queue is full (3 events); the 1 oldest were dropped."));
    }

    [SkippableFact]
    public async Task A_batch_the_server_refuses_is_dropped_with_a_log_line_and_does_not_hold_up_later_events()
    {
        using var folder = DatabaseFolder.New();
        var log = new MemoryLog();
        // A title the server does not serve makes it answer 400, a refusal that sending again
        // would not change, so the client has to give the event up.
        var refused = new BackendAnalyticsOptions { Folder = folder.Path, TitleId = "FFFF", SendDelay = TimeSpan.Zero };
        using (var wrongTitle = new BackendAnalytics(refused, log))
        {
            wrongTitle.ReportEvent("Start level", new Dictionary<string, object> { ["Level"] = 1 });
            wrongTitle.Connect(Server.Host.BaseAddress);
            // An empty queue alone would also fit a successful delivery; the log line checked
            // after the block shows that it was a refusal.
            await Eventually(() => Task.FromResult(wrongTitle.Waiting == 0), "the refused batch is dropped");
        }
        Assert.Contains(log.Lines, l => l.Message.StartsWith("Analytics: the server refused an event (400"));

        // Uses the same folder, so an event left behind by the first provider would be sent now
        // and show up as level 1 in the rows below.
        using var fixedTitle = Provider(folder.Path, log, new SwitchableHandler());
        fixedTitle.ReportEvent("Start level", new Dictionary<string, object> { ["Level"] = 2 });
        fixedTitle.Connect(Server.Host.BaseAddress);
        await Eventually(() => Task.FromResult(fixedTitle.Waiting == 0), "the next event is sent");
        var install = File.ReadAllText(folder.File(BackendAnalyticsOptions.INSTALL_ID_FILE));
        Assert.Equal([("Start level", 2L)], await Events(install));
    }

    [SkippableFact]
    public void A_torn_last_line_of_the_queue_file_is_dropped_and_the_rest_kept()
    {
        using var folder = DatabaseFolder.New();
        var good = JsonSerializer.Serialize(Event("torn0001"));
        // The second line is the first 20 characters of an event with no line end, as a write that
        // was cut off would leave it.
        File.WriteAllText(folder.File(BackendAnalyticsOptions.QUEUE_FILE), good + "\n" + good[..20]);
        var log = new MemoryLog();
        using var analytics = Provider(folder.Path, log, new SwitchableHandler { Offline = true });
        // Makes the provider write its queue back, so that the file can be compared below: the
        // good line must come back character for character and the torn one must be gone.
        analytics.Flush();

        Assert.Equal(1, analytics.Waiting);
        Assert.Contains(log.Lines, l => l.Message.Contains("1 unreadable line(s)"));
        Assert.Equal([good], File.ReadAllLines(folder.File(BackendAnalyticsOptions.QUEUE_FILE)));
    }
}
