/*
 * Tests the ad manager against a hand-driven FakeAdNetwork, so each reward or event is raised
 * exactly when the test wants it. Started builds the game and hands back the fake and the live
 * manager; the tests then set Params.adsPoint, which tells the manager who asked for the video,
 * raise an event and check Params, the log and whether the GameManager was replaced. Params is
 * static, so the tests that depend on adsPoint set it themselves.
 */
using Quorrin.Engine;
using Quorrin.Game.Ads;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;
using Quorrin.Services.Headless;

namespace Quorrin.Game.Tests.Ads;

public class IronSourceManagerTests
{
    /// <summary>
    /// The frame stepped before returning lets the manager's start run and hand its key and units
    /// to the fake. The fake reports no video as ready unless a test sets Available.
    /// </summary>
    private static (HeadlessGame Game, FakeAdNetwork Ads, IronSourceManager Manager) Started(string scene = GameSetup.GAME_SCENE)
    {
        var ads = new FakeAdNetwork();
        var game = HeadlessGame.StartIn(scene, new HeadlessGameOptions { AdNetwork = ads, Config = new GameConfig { AppKeyAndroid = "1a2b3c4d" } });
        game.Host.Step();
        return (game, ads, IronSourceManager.instance!);
    }

    /// <summary>
    /// Counts from the start of the game, hence the before and after comparisons.
    /// </summary>
    private static int AdLines(HeadlessGame game) => game.Log.Lines.Count(l => l.Message.StartsWith(IronSourceManager.TAG));

    [Fact]
    public void It_starts_the_network_once_with_the_key_and_the_rewarded_unit_and_survives_reloads()
    {
        var (game, ads, manager) = Started();
        using var _ = game;
        Assert.Equal("1a2b3c4d", ads.InitKey);
        Assert.Equal([AdUnits.REWARDED_VIDEO], ads.InitUnits);

        game.World.LoadScene(GameSetup.GAME_SCENE);
        game.Host.Step();
        Assert.Same(manager, IronSourceManager.instance);
        Assert.True(manager.Alive);
        // Surviving is not enough: the reload must not leave a second object carrying the manager
        // either.
        Assert.Single(game.World.Objects, o => o.GetComponent<IronSourceManager>() is not null);
    }

    [Fact]
    public void With_no_video_one_line_is_logged_and_adsPoint_stays_1()
    {
        var (game, ads, manager) = Started();
        using var _ = game;
        // Set by hand because the manager is called directly here, without the play scene's own
        // request in front of it.
        Params.adsPoint = 1;
        var before = AdLines(game);
        manager.ShowRewarded();
        Assert.Equal(before + 1, AdLines(game));
        Assert.Equal(0, ads.Shown);
        Assert.Equal(1, Params.adsPoint);
    }

    [Fact]
    public void A_second_reward_for_the_same_video_does_nothing()
    {
        var (game, ads, _) = Started();
        using var __ = game;
        Params.adsPoint = 1;
        // The first reward uses up the request at once, before any frame; the step after it lets
        // the reload finish, so the manager fetched next is that of the continued run.
        ads.Grant();
        Assert.Equal(0, Params.adsPoint);
        game.Host.Step();
        var manager = game.Find<GameManager>();
        // Serves as a marker: a continue leaves this false, so finding it still true shows that
        // the second reward, arriving with adsPoint at 0, started nothing.
        Params.isKeepGoing = true;
        ads.Grant();
        game.Host.Step();
        Assert.Same(manager, game.Find<GameManager>());
        Assert.True(Params.isKeepGoing);
    }

    /// <summary>
    /// 0 is what a used reward leaves behind; 3 and -1 are values that no asker has. Each must come
    /// through unchanged, with no reload.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(-1)]
    public void A_reward_with_no_known_asker_grants_nothing_and_keeps_adsPoint(int point)
    {
        var (game, ads, _) = Started();
        using var __ = game;
        Params.adsPoint = point;
        var manager = game.Find<GameManager>();
        ads.Grant();
        game.Host.Step();
        Assert.Equal(point, Params.adsPoint);
        Assert.Same(manager, game.Find<GameManager>());
    }

    [Fact]
    public void A_continue_reward_outside_the_play_scene_is_logged_and_adsPoint_kept()
    {
        // The asker is known, but the start scene has no run to continue, so the request is kept
        // and a single line is logged.
        var (game, ads, _) = Started(GameSetup.START_SCENE);
        using var __ = game;
        Params.adsPoint = 1;
        var before = AdLines(game);
        ads.Grant();
        Assert.Equal(1, Params.adsPoint);
        Assert.Equal(before + 1, AdLines(game));
    }

    [Fact]
    public void Pause_and_resume_reach_the_network()
    {
        var (game, ads, _) = Started();
        using var __ = game;
        game.World.SetPaused(true);
        game.World.SetPaused(false);
        // The fake appends each call, so this checks the order and that neither change is reported
        // twice.
        Assert.Equal([true, false], ads.Pauses);
    }

    [Fact]
    public void The_other_events_write_their_lines_behind_the_tag()
    {
        var (game, ads, _) = Started();
        using var __ = game;
        ads.ChangeAvailability(true);
        ads.WatchToEnd();
        ads.FailToShow(520, "no fill");
        // The texts must match to the character, including the two spaces before 520. Only the
        // presence of each line is checked, not the order, and the reward that WatchToEnd also
        // raises has no line in this list.
        string[] expected =
        [
            "I got RewardedVideoAvailabilityChangedEvent, value = True",
            "I got RewardedVideoAdOpenedEvent",
            "I got RewardedVideoAdStartedEvent",
            "I got RewardedVideoAdEndedEvent",
            "I got RewardedVideoAdClosedEvent",
            "I got RewardedVideoAdShowFailedEvent, code :  520, description : no fill",
        ];
        Assert.All(expected, line => Assert.True(game.Log.Contains(IronSourceManager.TAG + line), line));
    }
}
