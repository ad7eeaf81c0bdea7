/*
 * Drives the game's client and plain HTTP calls against a running server and checks that accounts,
 * user data, scores and sessions hold together from one call to the next. The first test goes
 * through the client, which keeps the session itself, so its steps depend on their order:
 * registering comes before anything that needs a login. The others post directly and pass the
 * ticket by hand, and several then look into the database. Most use the fixture's shared server;
 * the two that restart a server start one of their own.
 */
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Endpoints;

/// <summary>The game's whole road through the client against the real server: sign-up, login, name, data, score, leaderboard.</summary>
/// <summary>Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class AccountFlowTests(ServerFixture fixture)
{
    /// <summary>
    /// The shared server keeps the rows of earlier tests, so tests that use it work with new
    /// addresses and statistics.
    /// </summary>
    public sealed class OnSqlite(SqliteServerFixture fixture) : AccountFlowTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture fixture) : AccountFlowTests(fixture), IClassFixture<PostgresServerFixture>;

    private BackendServer Server => fixture.Server;

    [SkippableFact]
    public async Task Sign_up_then_login_then_profile_and_score_reach_the_leaderboard()
    {
        // A new client has no session, which the first assertion confirms. Later calls pass no
        // ticket, as the client remembers the one it got.
        using var client = Server.NewClient();
        var email = BackendServer.NewEmail();
        Assert.False(client.IsClientLoggedIn());

        // ClientCall.Run turns the client's pair of success and failure callbacks into something
        // to await, and records whether the callback arrived on the given main thread.
        var registered = await ClientCall.Run<RegisterPlayFabUserResult>(Server.MainThread, (ok, fail) =>
            client.RegisterPlayFabUser(new RegisterPlayFabUserRequest { Email = email, Password = BackendServer.PASSWORD }, ok, fail));
        Assert.True(registered.OnMainThread);
        Assert.Matches("^[0-9A-F]{16}$", registered.Ok.PlayFabId);
        Assert.True(client.IsClientLoggedIn());

        // The address is sent in capitals to show that login ignores its case: it must find the
        // same player id and create no account.
        var login = await ClientCall.Run<LoginResult>(Server.MainThread, (ok, fail) =>
            client.LoginWithEmailAddress(new LoginWithEmailAddressRequest { Email = email.ToUpperInvariant(), Password = BackendServer.PASSWORD }, ok, fail));
        Assert.Equal(registered.Ok.PlayFabId, login.Ok.PlayFabId);
        Assert.False(login.Ok.NewlyCreated);
        // A login issues a ticket of its own and does not hand out the one from registration
        // again.
        Assert.NotEqual(registered.Ok.SessionTicket, login.Ok.SessionTicket);

        var name = await ClientCall.Run<UpdateUserTitleDisplayNameResult>(Server.MainThread, (ok, fail) =>
            client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = "Player4711" }, ok, fail));
        Assert.Equal("Player4711", name.Ok.DisplayName);

        // This is the player's first data write, so the version it returns is 1.
        var data = await ClientCall.Run<UpdateUserDataResult>(Server.MainThread, (ok, fail) =>
            client.UpdateUserData(new UpdateUserDataRequest { Data = new Dictionary<string, string?> { ["TheName"] = "Player4711" }, Permission = UserDataPermission.Public }, ok, fail));
        Assert.Equal(1u, data.Ok.DataVersion);

        // A statistic of its own keeps other players' scores off this board, which the
        // single-entry check below relies on.
        var statistic = TestStatistics.Fresh();
        var posted = await ClientCall.Run<UpdatePlayerStatisticsResult>(Server.MainThread, (ok, fail) =>
            client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = statistic, Value = 7 }] }, ok, fail));
        Assert.NotNull(posted.Ok);

        var board = await ClientCall.Run<GetLeaderboardResult>(Server.MainThread, (ok, fail) =>
            client.GetLeaderboard(new GetLeaderboardRequest
            {
                StatisticName = statistic,
                StartPosition = 0,
                MaxResultsCount = 20,
                ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowAvatarUrl = true },
            }, ok, fail));
        var entry = Assert.Single(board.Ok.Leaderboard);
        // Positions count from zero, so the only player on the board is at 0.
        Assert.Equal((registered.Ok.PlayFabId, "Player4711", 7, 0), (entry.PlayFabId, entry.DisplayName, entry.StatValue, entry.Position));
        Assert.Equal("Player4711", entry.Profile?.DisplayName);
        // The avatar was asked for but never set. The line before has already failed if there is
        // no profile, so a null here can only mean a missing avatar.
        Assert.Null(entry.Profile?.AvatarUrl);
    }

    [SkippableFact]
    public async Task User_data_is_stored_with_its_permission_and_a_null_value_removes_the_key()
    {
        var (playerId, ticket) = await Server.RegisterAsync();
        Assert.Equal(200, (await Server.PostAsync("UpdateUserData", new { Data = new { TheName = "Ann", Other = "x" }, Permission = "Public" }, ticket)).Status);
        // The second call sends only the null and no permission. It must remove Other, leave
        // TheName with the Public it was given, and raise the version to 2.
        var second = await Server.PostAsync("UpdateUserData", """{"Data":{"Other":null}}""", ticket);
        Assert.Equal(2, second.Data.GetProperty("DataVersion").GetInt32());

        // Each row is flattened to key=value/permission for one comparison. A removed key must
        // have no row at all; one kept with a NULL value would not pass as removed.
        var rows = await Server.QueryAsync($"SELECT key, value, permission FROM user_data WHERE player_id = '{playerId}'",
            r => { var list = new List<string>(); while (r.Read()) list.Add($"{r.GetString(0)}={r.GetString(1)}/{r.GetString(2)}"); return list; });
        Assert.Equal(["TheName=Ann/Public"], rows);
    }

    [SkippableFact]
    public async Task A_duplicate_address_is_refused_whatever_its_case()
    {
        var email = BackendServer.NewEmail();
        await Server.RegisterAsync(email);
        // The password differs from the first account's, so the refusal rests on the address
        // alone.
        var again = await Server.PostAsync("RegisterPlayFabUser", new { TitleId = BackendServer.TITLE_ID, Email = email.ToUpperInvariant(), Password = "Other123", RequireBothUsernameAndEmail = false });
        again.AssertError(400, BackendErrorCode.EmailAddressNotAvailable);
    }

    [SkippableFact]
    public async Task Accounts_sessions_and_scores_survive_a_restart_of_the_server()
    {
        // A server of its own, because it is restarted midway and because the first entry of the
        // "quorrin" board is taken to be this player.
        await using var server = await BackendServer.StartAsync(fixture.Storage);
        var email = BackendServer.NewEmail();
        var (playerId, ticket) = await server.RegisterAsync(email);
        await server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "quorrin", Value = 12 } } }, ticket);

        await server.RestartAsync();

        // The ticket was issued before the restart, so a 200 shows that sessions are read back
        // from storage and not held only in memory. The answer to the score call is not checked
        // above; a lost score would show here as a missing entry.
        var board = await server.PostAsync("GetLeaderboard", new { StatisticName = "quorrin", StartPosition = 0 }, ticket);
        Assert.Equal(200, board.Status);
        Assert.Equal(playerId, board.Data.GetProperty("Leaderboard")[0].GetProperty("PlayFabId").GetString());
        var login = await server.PostAsync("LoginWithEmailAddress", new { TitleId = BackendServer.TITLE_ID, Email = email, Password = BackendServer.PASSWORD });
        Assert.Equal(200, login.Status);
    }

    [SkippableFact]
    public async Task Neither_the_password_nor_a_ticket_is_kept_in_clear_in_the_database()
    {
        // The hash query at the end has no WHERE clause and reads the first row, so the database
        // must hold just the player registered here.
        await using var server = await BackendServer.StartAsync(fixture.Storage);
        var (_, ticket) = await server.RegisterAsync();
        await server.RestartAsync();

        // Every byte of the SQLite file and its journals; on PostgreSQL every value of every table of the server.
        var bytes = server.Storage == StorageKind.Sqlite
            ? string.Join("", Directory.GetFiles(Path.GetDirectoryName(server.DatabasePath)!).Select(f => Convert.ToHexString(File.ReadAllBytes(f))))
            : await server.QueryAsync("SELECT convert_to(string_agg(t::text, ''), 'UTF8') FROM (SELECT p::text AS t FROM players p UNION ALL SELECT s::text FROM sessions s) rows",
                r => { r.Read(); return Convert.ToHexString((byte[])r.GetValue(0)); });
        // Both sides are upper-case hex, which lets a text search run over binary file contents.
        // On PostgreSQL the searched text is made from whole rows of players and sessions.
        Assert.DoesNotContain(Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(BackendServer.PASSWORD)), bytes);
        Assert.DoesNotContain(Convert.ToHexString(System.Text.Encoding.UTF8.GetBytes(ticket)), bytes);
        var hash = await server.QueryAsync("SELECT password_hash FROM players", r => { r.Read(); return r.GetString(0); });
        // Four fields parted by $: the scheme, the number 1000, then 24 and 44 Base64 characters,
        // the lengths that 16 and 32 bytes take. A change to the stored format or to that number
        // in the test server must be made here too.
        Assert.Matches(@"^pbkdf2-sha256\$1000\$[A-Za-z0-9+/=]{24}\$[A-Za-z0-9+/=]{44}$", hash);
    }
}
