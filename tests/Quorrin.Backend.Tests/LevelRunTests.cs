/*
 * Sends recorded runs to a server through ExecuteCloudScript and checks three things: the answer,
 * the player's own statistic and the verdict stored for the operator. Each test starts its own
 * server and registers its own players, so the tests share only the run bytes in _runs. Submit
 * builds the call, CallAsync posts it and unwraps the data, and AssertRefused, BoardValueAsync and
 * VerdictsAsync read the outcome. Pacing between levels is tested by moving server.Time, so the
 * order of Advance and Submit within a test matters.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;
using Quorrin.Game.Run.Recording;
using Quorrin.ReplayChild;

namespace Quorrin.Backend.Tests;

/// <summary>
/// A board a bot cannot climb: with client posts off the server takes a level only through "SubmitLevelRun", with the
/// run that won it, flown again by the game's own code. Runs on each provider: the nested classes are the rows.
/// </summary>
public abstract class LevelRunTests(StorageKind storage)
{
    public sealed class OnSqlite() : LevelRunTests(StorageKind.Sqlite);

    public sealed class OnPostgres() : LevelRunTests(StorageKind.Postgres);

    /// <summary>Runs flown once for every row: won ones of level 1 and of a higher level, and one that died.</summary>
    private static readonly Lazy<(byte[] Won, byte[] WonHigher, byte[] Died)> _runs = new(() =>
    {
        // First throws when no flight fits, and Lazy keeps that exception, so if these 24 flights
        // stop holding a level 1 win, a higher win or a death, every test that reads _runs fails.
        var flights = Enumerable.Range(0, 24).Select(RecordedFlights.Fly).ToList();
        return (RunRecordFormat.Write(flights.First(f => f.End == RunEnd.Won && f.Run.Level == 1).Run),
            RunRecordFormat.Write(flights.First(f => f.End == RunEnd.Won && f.Run.Level > 1).Run),
            RunRecordFormat.Write(flights.First(f => f.End == RunEnd.Died).Run));
    });

    /// <summary>
    /// Client posts are off here, which leaves a submitted run as the way to raise the board. The
    /// statistic's entry is replaced with the one a fresh BackendOptions carries, so these tests
    /// run against its default settings.
    /// </summary>
    private Task<BackendServer> StartAsync() => BackendServer.StartAsync(storage, o =>
    {
        o.AllowClientToPostPlayerStatistics = false;
        o.Statistics["quorrin"] = new BackendOptions().Statistics["quorrin"];
        o.Runs.Workers = 1;
    });

    private static object Submit(byte[] run) => Submit(Convert.ToBase64String(run));

    /// <summary>
    /// The text overload exists beside the byte one so that a test can send something that is not
    /// base64.
    /// </summary>
    private static object Submit(string run) => new { FunctionName = "SubmitLevelRun", FunctionParameter = new { Run = run } };

    /// <summary>
    /// A refused run or an unknown function still answers 200 and tells its outcome inside the
    /// data. Any other status is therefore a failure of the call itself and stops the test here.
    /// </summary>
    private static async Task<JsonElement> CallAsync(BackendServer server, object call, string ticket)
    {
        var answer = await server.PostAsync("ExecuteCloudScript", call, ticket);
        Assert.Equal(200, answer.Status);
        return answer.Data;
    }

    private static async Task<int?> BoardValueAsync(BackendServer server, string ticket)
    {
        var own = await server.PostAsync("GetPlayerStatistics", new { StatisticNames = new[] { "quorrin" } }, ticket);
        // The cast to int? makes FirstOrDefault give null for a player without an entry. With a
        // plain int it would give 0, and "no value yet" would look like a value of 0.
        return own.Data.GetProperty("Statistics").EnumerateArray().Select(s => (int?)s.GetProperty("Value").GetInt32()).FirstOrDefault();
    }

    private static void AssertRefused(JsonElement data, string code)
    {
        var result = data.GetProperty("FunctionResult");
        Assert.False(result.GetProperty("Accepted").GetBoolean());
        Assert.Equal(code, result.GetProperty("Error").GetString());
    }

    [SkippableFact]
    public async Task With_client_posts_off_a_plain_post_is_refused_as_an_api_the_title_does_not_allow()
    {
        await using var server = await StartAsync();
        var (_, ticket) = await server.RegisterAsync();

        (await server.PostAsync("UpdatePlayerStatistics", new { Statistics = new[] { new { StatisticName = "quorrin", Value = 1 } } }, ticket))
            .AssertError(400, BackendErrorCode.APINotEnabledForGameClientAccess);

        Assert.Null(await BoardValueAsync(server, ticket));
    }

    [SkippableFact]
    public async Task A_run_that_wins_raises_the_board_once_and_the_same_run_again_is_refused()
    {
        await using var server = await StartAsync();
        var (playerId, ticket) = await server.RegisterAsync();

        var data = await CallAsync(server, Submit(_runs.Value.Won), ticket);

        Assert.Equal("SubmitLevelRun", data.GetProperty("FunctionName").GetString());
        Assert.True(data.GetProperty("FunctionResult").GetProperty("Accepted").GetBoolean(), data.ToString());
        Assert.Equal(1, data.GetProperty("FunctionResult").GetProperty("Value").GetInt32());
        Assert.Equal(1, await BoardValueAsync(server, ticket));

        // Time moves on first, so that the refusal comes from the run being known already and not
        // from the pacing that answers RunTooSoon.
        server.Time.Advance(TimeSpan.FromMinutes(5));
        AssertRefused(await CallAsync(server, Submit(_runs.Value.Won), ticket), "RunAlreadySent");
        // The repeat changes nothing that is stored: the board stays at 1, and the verdict list
        // below still has one entry, so the second send adds no row.
        Assert.Equal(1, await BoardValueAsync(server, ticket));
        // The operator keeps the run, with its verdict.
        Assert.Equal(["Accepted"], await VerdictsAsync(server, playerId));
    }

    [SkippableFact]
    public async Task A_run_that_does_not_win_is_refused_and_kept_for_the_operator()
    {
        await using var server = await StartAsync();
        var (playerId, ticket) = await server.RegisterAsync();

        AssertRefused(await CallAsync(server, Submit(_runs.Value.Died), ticket), "RunNotWon");

        Assert.Null(await BoardValueAsync(server, ticket));
        Assert.Equal(["RunNotWon"], await VerdictsAsync(server, playerId));
    }

    [SkippableFact]
    public async Task A_level_cannot_follow_sooner_than_its_run_took_to_fly()
    {
        await using var server = await StartAsync();
        var (_, ticket) = await server.RegisterAsync();
        await CallAsync(server, Submit(_runs.Value.Won), ticket);

        var flown = RunRecordFormat.Read(_runs.Value.WonHigher).FlownTime;
        // The pacing needs a run long enough to be cut in half and still leave a wait of whole
        // seconds; a shorter recording fails here with its own message.
        Assert.True(flown > TimeSpan.FromSeconds(2), $"a run of {flown} cannot show the pacing");

        // For a run flown in 40 seconds, the first try comes after 20, and RetryAfterSeconds may
        // be 1 to 21. The clock then moves another 21 seconds, 41 in all, and the same run is
        // accepted. The early refusal must therefore not mark the run as already sent.
        server.Time.Advance(flown / 2);
        var early = await CallAsync(server, Submit(_runs.Value.WonHigher), ticket);

        AssertRefused(early, "RunTooSoon");
        Assert.InRange(early.GetProperty("FunctionResult").GetProperty("RetryAfterSeconds").GetInt32(), 1, (int)Math.Ceiling(flown.TotalSeconds / 2) + 1);
        server.Time.Advance(flown / 2 + TimeSpan.FromSeconds(1));
        Assert.True((await CallAsync(server, Submit(_runs.Value.WonHigher), ticket)).GetProperty("FunctionResult").GetProperty("Accepted").GetBoolean());
        Assert.Equal(2, await BoardValueAsync(server, ticket));
    }

    /// <summary>
    /// The kinds must match the switch in the test by their text. One that matches no arm falls to
    /// the last, which sends a call without a run.
    /// </summary>
    public static TheoryData<string, string> BadRuns => new()
    {
        { "damaged", "RunDamaged" },
        { "truncated", "RunTruncated" },
        { "oversized", "RunTooLarge" },
        { "foreign version", "RunFromOtherVersion" },
        { "not base64", "RunMissing" },
        { "no run at all", "RunMissing" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadRuns))]
    public async Task A_bad_run_gets_a_named_refusal_never_a_server_error(string kind, string code)
    {
        await using var server = await StartAsync();
        var (_, ticket) = await server.RegisterAsync();
        var run = _runs.Value.Won.ToArray();
        // The oversized run is one byte over the limit and all zeros, so its size has to be judged
        // before its content. The foreign version has one changed byte, at index 4, and must still
        // be told apart from plain damage. A missing parameter and text that is not base64 share
        // one code.
        object call = kind switch
        {
            "damaged" => Submit(Flip(run, run.Length / 2)),
            "truncated" => Submit(run[..^10]),
            "oversized" => Submit(new byte[RunRecordFormat.MAX_BYTES + 1]),
            "foreign version" => Submit(With(run, 4, 9)),
            "not base64" => Submit("not a run!"),
            _ => new { FunctionName = "SubmitLevelRun" },
        };

        AssertRefused(await CallAsync(server, call, ticket), code);

        Assert.Null(await BoardValueAsync(server, ticket));
    }

    [SkippableFact]
    public async Task An_account_taking_levels_faster_than_a_person_is_listed_for_the_operator_with_its_runs()
    {
        await using var server = await StartAsync();
        var (playerId, ticket) = await server.RegisterAsync();
        var (calmId, calmTicket) = await server.RegisterAsync();
        await CallAsync(server, Submit(_runs.Value.Won), ticket);
        // The two minutes must cover the time WonHigher took to fly. Otherwise it would be refused
        // as too soon, and the account would have one level instead of the two that flag it.
        server.Time.Advance(TimeSpan.FromMinutes(2));
        await CallAsync(server, Submit(_runs.Value.WonHigher), ticket);
        await CallAsync(server, Submit(_runs.Value.Died), calmTicket);
        // The page is taken from the server's services and called directly with a session made by
        // hand, so this test needs no operator key and no sign-in.
        var page = server.Host.Services.GetRequiredService<Quorrin.Backend.Operator.RunsPage>();
        var session = new Quorrin.Backend.Operator.OperatorSession("operator", "127.0.0.1", "session", "token", DateTimeOffset.UtcNow, DateTimeOffset.UtcNow);

        // Two levels within the window is the account's rate here; the calm one took none.
        var (_, flagged) = await page.FlaggedAsync(session, levels: 2);
        var (_, runs) = await page.OfPlayerAsync(session, playerId);

        Assert.Contains(playerId, flagged);
        Assert.DoesNotContain(calmId, flagged);
        // Split gives one piece more than there are matches: two accepted runs cut the page into
        // three pieces, and 3 - 1 = 2.
        Assert.Equal(2, runs.Split("Accepted").Length - 1);
        Assert.Contains("/console/runs/", runs);
    }

    [SkippableFact]
    public async Task An_unknown_function_is_told_in_the_result_as_the_hosted_api_does()
    {
        await using var server = await StartAsync();
        var (_, ticket) = await server.RegisterAsync();

        var data = await CallAsync(server, new { FunctionName = "GrantLevels", FunctionParameter = new { Levels = 100 } }, ticket);

        Assert.Equal("CloudScriptNotFound", data.GetProperty("Error").GetProperty("Error").GetString());
    }

    /// <summary>
    /// Gives the verdicts in the order of their row ids, and an empty list for a player without
    /// stored runs.
    /// </summary>
    private static Task<List<string>> VerdictsAsync(BackendServer server, string playerId) =>
        server.QueryAsync($"SELECT verdict FROM runs WHERE player_id = '{playerId}' ORDER BY id", reader =>
        {
            var verdicts = new List<string>();
            while (reader.Read())
                verdicts.Add(reader.GetString(0));
            return verdicts;
        });

    /// <summary>
    /// XOR with a value other than zero changes the byte whatever it was: 0x00 becomes 0x5A and
    /// 0xFF becomes 0xA5.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at) => With(bytes, at, (byte)(bytes[at] ^ 0x5A));

    private static byte[] With(byte[] bytes, int at, byte value)
    {
        // The change goes into a copy, because the arrays in _runs are shared by all the tests.
        var copy = bytes.ToArray();
        copy[at] = value;
        return copy;
    }
}
