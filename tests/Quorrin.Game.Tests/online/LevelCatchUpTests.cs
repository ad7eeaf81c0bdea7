/*
 * Drives the level catch-up against a real loopback server whose board takes one level per raise
 * and one raise per two seconds. A test launches a rig, settles the login, posts a level and then
 * moves the shared clock by hand. A jump the board refuses makes the catch-up read the board's
 * value once and climb from there, waiting whenever a raise comes too soon. What was sent is
 * checked in the observed backend's records, and what was kept is read back from the server.
 */
using Quorrin.Backend;
using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.TestSupport;

namespace Quorrin.Game.Tests.Online;

/// <summary>
/// A board that takes one level per raise and one raise per interval, on a clock the tests move (the server's and the
/// catch-up's): levels completed without the board reach it step by step, and the catch-up ends when told to or on other errors.
/// </summary>
public sealed class LevelCatchUpTests : IAsyncLifetime
{
    private const string POST = "UpdatePlayerStatistics";
    private const string READ = "GetPlayerStatistics";
    /// <summary>
    /// Both the server's rule and the steps by which the tests move the clock, so changing it keeps
    /// the two in line.
    /// </summary>
    private static readonly TimeSpan _interval = TimeSpan.FromSeconds(2);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a clock moved years or days in
    /// one test does not reach the next.
    /// </summary>
    private readonly ManualClock _clock = new();
    private LoopbackBackend _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackBackend.StartAsync(
        new StatisticDefinition { Aggregation = StatisticAggregation.Max, MaxIncrease = 1, MinRaiseInterval = _interval }, _clock);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Level 1 is a single step the board takes at once; level 5 is a jump it refuses first, so
    /// both ways through the catch-up run.
    /// </summary>
    public static TheoryData<string, int> Levels => new()
    {
        { "saved before the start", 1 },
        { "saved before the start", 5 },
        { "posted after the login", 1 },
        { "posted after the login", 5 },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task A_level_far_above_the_board_reaches_it_one_step_per_interval(string when, int level)
    {
        var prefs = new FlushedPrefs();
        // The saved "Level" is one above the level expected on the board: a saved 6 must end as 5.
        // It has to be stored before the launch, because no Post follows in this case.
        if (when == "saved before the start")
            prefs.SetInt("Level", level + 1);
        using var rig = Launch(prefs, out var catchUp);
        rig.Settle();
        if (when == "posted after the login")
            catchUp.Post(level);

        RunOut(rig, catchUp);

        Assert.Equal(level, await _server.LevelOfAsync(rig.Manager.OwnPlayFabId!));
        var refusedSteps = rig.Backend.Errors.Count(e => e.Error.Error == "InvalidUserStatistics");
        // For level 5 the jump straight to 5 is refused and the board is read once; level 1 needs
        // neither. Raises refused for coming too soon carry another error name and are not counted
        // here.
        Assert.Equal(level > 1 ? (1, 1) : (0, 0), (refusedSteps, rig.Backend.Count(READ)));
        // After the one refused jump every value sent is the board's value or the one above it.
        var sent = rig.Backend.Requests<UpdatePlayerStatisticsRequest>().Select(r => r.Statistics.Single().Value).Skip(level > 1 ? 1 : 0).ToList();
        // A level refused for coming too soon is sent again, so the values can run 1, 2, 2, 3 and
        // so on. Distinct drops the repeats but keeps the order, which proves that no level was
        // skipped.
        Assert.Equal(Enumerable.Range(1, level), sent.Distinct());
        Assert.DoesNotContain(rig.Log.Lines, l => l.Message.StartsWith("Level catch-up stopped", StringComparison.Ordinal));
    }

    /// <summary>
    /// Uses the two edges of the interval: nothing may go out 1.9 s after the refusal, and the
    /// waiting level must go out at 2.0 s.
    /// </summary>
    [Fact]
    public async Task The_next_step_waits_as_long_as_the_board_asks()
    {
        using var rig = Launch(new FlushedPrefs(), out var catchUp);
        rig.Settle();
        catchUp.Post(5);
        // By the end of this settle 5 has been refused, 1 has been taken and 2 has been refused
        // with a wait.
        rig.Settle();
        var asked = rig.Backend.Errors.Last(e => e.Error.Error == "DataUpdateRateExceeded").Error.RetryAfterSeconds;
        Assert.Equal((int)_interval.TotalSeconds, asked);
        var posts = rig.Backend.Count(POST);

        _clock.Advance(_interval - TimeSpan.FromMilliseconds(100));
        rig.Game.Host.Step();
        rig.Settle();
        Assert.Equal(posts, rig.Backend.Count(POST));

        _clock.Advance(TimeSpan.FromMilliseconds(100));
        rig.Game.Host.Step();
        rig.Settle();
        // The refused level goes again and is taken; the one after it waits for the next interval.
        Assert.Equal(2, rig.Backend.Requests<UpdatePlayerStatisticsRequest>()[posts].Statistics.Single().Value);
        Assert.Equal(2, await _server.LevelOfAsync(rig.Manager.OwnPlayFabId!));
    }

    /// <summary>
    /// RunOut moves the clock by at most 20 intervals, 40 seconds in all. A wait reckoned from the
    /// raise's stamp, now a day ahead, would outlast that and fail the test.
    /// </summary>
    [Fact]
    public async Task A_clock_set_back_a_day_after_a_raise_holds_the_next_one_up_no_longer_than_the_interval()
    {
        using var rig = Launch(new FlushedPrefs(), out var catchUp);
        rig.Settle();
        catchUp.Post(1);
        rig.Settle();
        Assert.Equal(1, await _server.LevelOfAsync(rig.Manager.OwnPlayFabId!));

        _clock.Advance(-TimeSpan.FromDays(1));
        catchUp.Post(2);
        RunOut(rig, catchUp);

        Assert.Equal(2, await _server.LevelOfAsync(rig.Manager.OwnPlayFabId!));
    }

    [Fact]
    public async Task A_wait_asked_for_by_a_board_on_a_clock_years_off_is_cut_to_a_minute_and_the_post_goes_again()
    {
        using var rig = Launch(new FlushedPrefs(), out var catchUp);
        rig.Settle();
        // What a board answers from stamps far off the clock: more seconds than a timer can be set for.
        rig.Backend.Fail(POST, "DataUpdateRateExceeded", "may rise at most once every 2 s", (int)BackendErrorCode.DataUpdateRateExceeded, retryAfterSeconds: 800_000_000);
        catchUp.Post(1);
        rig.Settle();
        Assert.True(catchUp.IsPosting);
        // The planned failure has to be lifted before the clock moves, or the repeated post would
        // meet it again instead of the server.
        rig.Backend.Heal(POST);

        _clock.Advance(LevelStatistic.LongestWait);
        rig.Game.Host.Step();
        rig.Settle();

        Assert.Equal(1, await _server.LevelOfAsync(rig.Manager.OwnPlayFabId!));
        Assert.False(catchUp.IsPosting);
    }

    [Fact]
    public async Task A_session_that_ran_out_while_the_clock_jumped_three_days_is_renewed_by_one_login_and_the_post_goes_through()
    {
        using var rig = Launch(new FlushedPrefs(), out var catchUp);
        rig.Settle();

        // The first post after the jump meets the expired session. The second shows that the
        // renewed one goes on working, and it still has to wait out the interval after level 1.
        _clock.Advance(TimeSpan.FromDays(3));
        catchUp.Post(1);
        rig.Settle();
        catchUp.Post(2);
        RunOut(rig, catchUp);

        Assert.Equal(2, await _server.LevelOfAsync(rig.Manager.OwnPlayFabId!));
        Assert.DoesNotContain(rig.Backend.Errors, e => e.Error.Error == "InvalidSessionTicket");
    }

    /// <summary>
    /// The held value tells how far each case got: the logout comes after level 1 was taken, while
    /// the failed read comes after the jump to 5 was refused and before any step, leaving the board
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("the player logs out", 1)]
    [InlineData("reading the board's value fails", 0)]
    public async Task The_catch_up_ends_with_a_log_line_and_sends_nothing_more(string end, int heldAtEnd)
    {
        using var rig = Launch(new FlushedPrefs(), out var catchUp);
        rig.Settle();
        if (end == "reading the board's value fails")
            rig.Backend.Fail(READ, "ServiceUnavailable", "down for maintenance");
        catchUp.Post(5);
        rig.Settle();
        if (end == "the player logs out")
        {
            // Level 1 is on the board and level 2 waits out the interval.
            Assert.True(catchUp.IsPosting);
            rig.Click(rig.Account.Logout);
        }
        var posts = rig.Backend.Count(POST);

        // Three intervals are longer than the pending wait, so a step still scheduled would come
        // due and show up in the count of posts.
        _clock.Advance(_interval * 3);
        rig.Game.Host.Step();
        rig.Settle();

        Assert.False(catchUp.IsPosting);
        Assert.Equal(posts, rig.Backend.Count(POST));
        Assert.Contains(rig.Log.Lines, l => l.Message.StartsWith("Level catch-up stopped", StringComparison.Ordinal));
        Assert.Equal(heldAtEnd, await _server.LevelOfAsync(rig.Manager.OwnPlayFabId!) ?? 0);
    }

    private AccountRig Launch(FlushedPrefs prefs, out LevelStatistic catchUp)
    {
        // The rig gets the same clock as the server, so a single Advance moves the game's waits
        // and the board's interval together.
        var rig = AccountRig.Launch(_server, prefs, time: _clock);
        catchUp = rig.World.Services.Get<LevelStatistic>();
        return rig;
    }

    /// <summary>Answers every call and moves both clocks past each wait until the catch-up is over.</summary>
    private void RunOut(AccountRig rig, LevelStatistic catchUp)
    {
        rig.Settle();
        for (var waits = 0; catchUp.IsPosting; waits++)
        {
            // Level 5 needs only a few waits; the limit turns a catch-up that never finishes into
            // a failure instead of an endless loop.
            Assert.True(waits < 20, "the catch-up never ended");
            _clock.Advance(_interval);
            // Settle waits only for calls already in flight, and a waiting catch-up has none. The
            // step comes first so that a wait now due can send its call.
            rig.Game.Host.Step();
            rig.Settle();
        }
    }
}
