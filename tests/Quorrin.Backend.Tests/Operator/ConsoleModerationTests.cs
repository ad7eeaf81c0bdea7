using System.Net;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Operator;

/// <summary>The console's changes over plain HTTP, on each provider: what the game sees afterwards, and the audit log.</summary>
public abstract class ConsoleModerationTests(ConsoleServerFixture fixture)
{
    public sealed class OnSqlite(SqliteConsoleFixture fixture) : ConsoleModerationTests(fixture), IClassFixture<SqliteConsoleFixture>;

    public sealed class OnPostgres(PostgresConsoleFixture fixture) : ConsoleModerationTests(fixture), IClassFixture<PostgresConsoleFixture>;

    private BackendServer Server => fixture.Server;

    private static string NewStatistic() => TestStatistics.Fresh();

    private async Task<ConsoleClient> SignedInAsync()
    {
        var console = new ConsoleClient(Server.Host.BaseAddress);
        var answer = await console.SignInAsync();
        Assert.Equal(HttpStatusCode.SeeOther, answer.StatusCode);
        return console;
    }

    private async Task<(string Id, string Ticket, string Email)> PlayerWithValueAsync(string statistic, int value)
    {
        var email = BackendServer.NewEmail();
        var (id, ticket) = await Server.RegisterAsync(email);
        await Server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = statistic, Value = value } } }, ticket);
        return (id, ticket, email);
    }

    private async Task<List<string>> BoardAsync(string ticket, string statistic)
    {
        var answer = await Server.PostAsync("GetLeaderboard", new { StatisticName = statistic, MaxResultsCount = 100 }, ticket);
        Assert.Equal(200, answer.Status);
        return answer.Data.GetProperty("Leaderboard").EnumerateArray().Select(e => e.GetProperty("PlayFabId").GetString()!).ToList();
    }

    [SkippableFact]
    public async Task A_ban_takes_the_player_off_the_leaderboard_at_once_refuses_their_logins_and_calls_and_an_unban_brings_them_back()
    {
        var statistic = NewStatistic();
        var cheater = await PlayerWithValueAsync(statistic, 999);
        var honest = await PlayerWithValueAsync(statistic, 12);
        Assert.Equal([cheater.Id, honest.Id], await BoardAsync(honest.Ticket, statistic)); // the first page is now cached
        using var console = await SignedInAsync();

        var ban = await console.SubmitAsync($"/console/players/{cheater.Id}", $"/console/players/{cheater.Id}/ban", new() { ["reason"] = "impossible score" });

        Assert.Equal(HttpStatusCode.SeeOther, ban.StatusCode);
        Assert.Equal([honest.Id], await BoardAsync(honest.Ticket, statistic));
        (await Server.PostAsync("LoginWithEmailAddress", new { TitleId = BackendServer.TITLE_ID, Email = cheater.Email, Password = BackendServer.PASSWORD }))
            .AssertError(403, BackendErrorCode.AccountBanned);
        (await Server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = statistic, Value = 1000 } } }, cheater.Ticket))
            .AssertError(403, BackendErrorCode.AccountBanned);

        await console.SubmitAsync($"/console/players/{cheater.Id}", $"/console/players/{cheater.Id}/unban", new());
        Assert.Equal([cheater.Id, honest.Id], await BoardAsync(honest.Ticket, statistic));
        Assert.Equal(200, (await Server.PostAsync("LoginWithEmailAddress", new { TitleId = BackendServer.TITLE_ID, Email = cheater.Email, Password = BackendServer.PASSWORD })).Status);

        var (_, audit) = await console.GetAsync("/console/audit");
        Assert.Contains("banned: impossible score", audit);
        Assert.Contains($">{cheater.Id}</a></td><td>–</td><td>banned: impossible score</td><td>not banned</td>", audit);
    }

    [SkippableFact]
    public async Task A_new_display_name_and_a_removed_value_show_in_the_games_leaderboard_and_in_the_audit_log()
    {
        var statistic = NewStatistic();
        var player = await PlayerWithValueAsync(statistic, 40);
        var other = await PlayerWithValueAsync(statistic, 30);
        await BoardAsync(other.Ticket, statistic);
        using var console = await SignedInAsync();
        var page = $"/console/players/{player.Id}";

        await console.SubmitAsync(page, page + "/display-name", new() { ["display_name"] = "Renamed One" });
        var named = await Server.PostAsync("GetLeaderboard", new { StatisticName = statistic, MaxResultsCount = 10, ProfileConstraints = new { ShowDisplayName = true } }, other.Ticket);
        Assert.Equal("Renamed One", named.Data.GetProperty("Leaderboard")[0].GetProperty("DisplayName").GetString());

        await console.SubmitAsync(page, page + "/remove-value", new() { ["statistic"] = statistic });
        Assert.Equal([other.Id], await BoardAsync(other.Ticket, statistic));

        var (_, html) = await console.GetAsync(page);
        Assert.Contains("<td>remove value</td>", html);
        Assert.Contains($"<td>{statistic}</td><td>40</td><td>(none)</td>", html);
        Assert.Contains("<td>rename</td>", html);
    }

    [SkippableFact]
    public async Task A_refused_display_name_changes_nothing_and_says_why()
    {
        var player = await PlayerWithValueAsync(NewStatistic(), 1);
        using var console = await SignedInAsync();
        var page = $"/console/players/{player.Id}";

        var answer = await console.SubmitAsync(page, page + "/display-name", new() { ["display_name"] = "x" });

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains("DisplayName must be between 3 and 25 characters.", await answer.Content.ReadAsStringAsync());
        Assert.DoesNotContain("<td>rename</td>", (await console.GetAsync(page)).Html);
    }

    public static TheoryData<string> ChangingForms => new()
    {
        "/console/players/PLAYER/ban", "/console/players/PLAYER/unban", "/console/players/PLAYER/display-name",
        "/console/players/PLAYER/remove-value", "/console/seasons/close", "/console/sign-out",
    };

    [SkippableTheory]
    [MemberData(nameof(ChangingForms))]
    public async Task A_change_without_the_sessions_anti_forgery_token_is_refused_and_changes_nothing(string action)
    {
        var statistic = NewStatistic();
        var player = await PlayerWithValueAsync(statistic, 5);
        using var console = await SignedInAsync();
        var path = action.Replace("PLAYER", player.Id);
        var fields = new Dictionary<string, string> { ["reason"] = "forged", ["display_name"] = "Forged Name", ["statistic"] = statistic, ["confirm"] = statistic };

        var missing = await console.PostAsync(path, fields);
        fields["form_token"] = "not-the-token";
        var wrong = await console.PostAsync(path, fields);

        Assert.Equal(HttpStatusCode.BadRequest, missing.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, wrong.StatusCode);
        Assert.Equal([player.Id], await BoardAsync(player.Ticket, statistic));
        var (status, audit) = await console.GetAsync("/console/audit");
        Assert.Equal(HttpStatusCode.OK, status); // still signed in
        Assert.DoesNotContain(player.Id, audit);
        Assert.DoesNotContain(statistic, audit);
    }

    [SkippableFact]
    public async Task A_wrong_key_is_refused_a_key_in_the_address_signs_nobody_in_and_pages_need_a_session()
    {
        using var console = new ConsoleClient(Server.Host.BaseAddress);

        Assert.Equal(HttpStatusCode.Unauthorized, (await console.SignInAsync("not-the-key")).StatusCode);
        var (_, form) = await console.GetAsync("/console/sign-in");
        var viaAddress = await console.PostAsync($"/console/sign-in?key={ConsoleClient.KEY}", new() { ["form_token"] = ConsoleClient.TokenIn(form) });
        Assert.Equal(HttpStatusCode.Unauthorized, viaAddress.StatusCode);
        using var board = await new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = Server.Host.BaseAddress }.GetAsync("/console/board");
        Assert.Equal(HttpStatusCode.SeeOther, board.StatusCode);
        Assert.Equal("/console/sign-in", board.Headers.Location?.ToString());
    }

    [SkippableFact]
    public async Task Closing_a_season_needs_its_name_typed_again_and_then_opens_an_empty_board()
    {
        var statistic = NewStatistic();
        var player = await PlayerWithValueAsync(statistic, 3);
        using var console = await SignedInAsync();

        var unconfirmed = await console.SubmitAsync("/console/audit", "/console/seasons/close", new() { ["statistic"] = statistic, ["confirm"] = statistic + "x" });
        Assert.Equal(HttpStatusCode.BadRequest, unconfirmed.StatusCode);
        Assert.Contains(player.Id, await BoardAsync(player.Ticket, statistic));

        var closed = await console.SubmitAsync("/console/audit", "/console/seasons/close", new() { ["statistic"] = statistic, ["confirm"] = statistic });
        Assert.Equal(HttpStatusCode.SeeOther, closed.StatusCode);
        Assert.Empty(await BoardAsync(player.Ticket, statistic));
        Assert.Contains($"<td>close season</td><td>–</td><td>{statistic}</td>", (await console.GetAsync("/console/audit")).Html);
    }
}
