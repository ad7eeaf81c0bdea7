using System.Globalization;
using System.Net;
using System.Text.Json;
using System.Text.RegularExpressions;
using Quorrin.Backend.Tests.Support;

namespace Quorrin.Backend.Tests.Operator;

/// <summary>What the console reads, on each provider: the board's search and the funnel built from ingested analytics.</summary>
public abstract partial class ConsoleReadingTests(ConsoleServerFixture fixture)
{
    public sealed class OnSqlite(SqliteConsoleFixture fixture) : ConsoleReadingTests(fixture), IClassFixture<SqliteConsoleFixture>;

    public sealed class OnPostgres(PostgresConsoleFixture fixture) : ConsoleReadingTests(fixture), IClassFixture<PostgresConsoleFixture>;

    private BackendServer Server => fixture.Server;

    private async Task<ConsoleClient> SignedInAsync()
    {
        var console = new ConsoleClient(Server.Host.BaseAddress);
        Assert.Equal(HttpStatusCode.SeeOther, (await console.SignInAsync()).StatusCode);
        return console;
    }

    private async Task<string> PlayerNamedAsync(string displayName, string? statistic = null, int value = 0)
    {
        var (id, ticket) = await Server.RegisterAsync();
        Assert.Equal(200, (await Server.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = displayName }, ticket)).Status);
        if (statistic is not null)
            await Server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = statistic, Value = value } } }, ticket);
        return id;
    }

    /// <summary>Player ids in the order the search's table lists them.</summary>
    private static List<string> Found(string html) => PlayerLink().Matches(html).Select(m => m.Groups[1].Value).ToList();

    public static TheoryData<string, string, string[]> Searches => new()
    {
        // What is typed (TAG stands for this test's own letters), and which of the players below it finds, in order.
        { "part of a name in other letter case", "tag comet", ["comet", "cometless"] },
        { "a whole name, capital accented letter first", "Éclair TAG", ["eclair"] },
        { "the same name in small letters", "éclair tag", ["eclair"] },
        { "a percent sign is a letter, not a wildcard", "TAG 100%", ["percent"] },
        { "an underscore is a letter, not a wildcard", "TAG_x", ["underscore"] },
        { "a player id", "ID:eclair", ["eclair"] },
        { "a player id in small letters", "id:eclair", ["eclair"] },
    };

    [SkippableTheory]
    [MemberData(nameof(Searches))]
    public async Task The_board_finds_players_by_part_of_their_name_or_their_id(string what, string typed, string[] expected)
    {
        var tag = "Q" + Guid.NewGuid().ToString("N")[..6];
        var statistic = TestStatistics.Fresh();
        var players = new Dictionary<string, string>
        {
            // The one with the higher value comes first.
            ["cometless"] = await PlayerNamedAsync($"{tag} Comet", statistic, 3),
            ["comet"] = await PlayerNamedAsync($"{tag} COMET Rider", statistic, 9),
            ["eclair"] = await PlayerNamedAsync($"Éclair {tag}"),
            ["percent"] = await PlayerNamedAsync($"{tag} 100% Club"),
            ["other"] = await PlayerNamedAsync($"{tag} 1000 Club"),
            ["underscore"] = await PlayerNamedAsync($"{tag}_x"),
            ["lookalike"] = await PlayerNamedAsync($"{tag}yx"),
        };
        using var console = await SignedInAsync();
        var text = Regex.Replace(typed, "^(?i:id):(.+)$", m => players[m.Groups[1].Value]).Replace("TAG", tag).Replace("tag", tag.ToLowerInvariant());
        if (typed.StartsWith("id:", StringComparison.Ordinal))
            text = text.ToLowerInvariant();

        var (status, html) = await console.GetAsync($"/console/board?statistic={statistic}&q={Uri.EscapeDataString(text)}");

        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(expected.Select(e => players[e]).SequenceEqual(Found(html)), $"{what}: found {string.Join(", ", Found(html).Select(id => players.First(p => p.Value == id).Key))}");
    }

    [SkippableFact]
    public async Task The_funnel_counts_each_kind_of_player_apart_from_the_ingested_events_of_the_chosen_days()
    {
        // A level of the first page and a day of its own, apart from the other tests' events on this server.
        var level = Random.Shared.Next(1, 51);
        var day = Server.Time.GetUtcNow().UtcDateTime.Date.AddDays(-Random.Shared.Next(3, 80));
        var start = new DateTimeOffset(day.AddHours(10), TimeSpan.Zero);
        // One player dies, asks for a continue, starts again and wins a minute after the first start; another never wins;
        // the pilot wins in 20 s. A day later the first player plays the level once more, outside the chosen day.
        await SendAsync("Player", (start, "Start level", level), (start.AddSeconds(10), "Press Save me", null),
            (start.AddSeconds(30), "Start level", level), (start.AddSeconds(60), "Level copmlete", level), (start.AddDays(1), "Start level", level));
        await SendAsync("Player", (start.AddMinutes(5), "Start level", level));
        await SendAsync("Autopilot", (start, "Start level", level), (start.AddSeconds(20), "Level copmlete", level));
        using var console = await SignedInAsync();
        var shown = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

        var (_, html) = await console.GetAsync($"/console/funnel?from={shown}&to={shown}");

        var row = Regex.Match(html, $"<tr><th scope=\"row\" class=\"num\">{level}</th>(.*?)</tr>");
        Assert.True(row.Success, "the level has a row");
        var cells = Regex.Matches(row.Groups[1].Value, "<td[^>]*>([^<]*)</td>").Select(m => m.Groups[1].Value).ToList();
        // Players: started, completed, continues, completion, median; pilot: started, completion, median; players ÷ pilot.
        Assert.Equal(["3", "1", "1", "33.3%", "60 s", "1", "100.0%", "20 s", "33.3%"], cells);
        Assert.Matches($"<tr><td>{shown}</td><td class=\"num\">\\d+</td><td class=\"num\">\\d+</td></tr>", html);
    }

    private async Task SendAsync(string source, params (DateTimeOffset At, string Name, int? Level)[] events)
    {
        var body = JsonSerializer.Serialize(new
        {
            TitleId = BackendServer.TITLE_ID,
            InstallId = await Analytics.AnalyticsInstall.RegisterAsync(Server),
            Source = source,
            Events = events.Select(e => new
            {
                Id = Guid.NewGuid().ToString("N"),
                Time = e.At.ToUnixTimeMilliseconds(),
                e.Name,
                Parameters = e.Level is { } level ? new Dictionary<string, object> { ["Level"] = level } : null,
            }),
        }, new JsonSerializerOptions { DefaultIgnoreCondition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull });
        var answer = await Server.PostAsync("../Analytics/WriteEvents", body);
        Assert.Equal(200, answer.Status);
    }

    [GeneratedRegex("<a href=\"/console/players/([^\"]+)\">")]
    private static partial Regex PlayerLink();
}
