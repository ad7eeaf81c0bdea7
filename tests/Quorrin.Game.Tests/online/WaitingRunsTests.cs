/*
 * Checks that won runs are kept as files while the backend is logged out and are sent in order
 * later, and that a save ahead of the board brings up a single notice. The run tests play a scene
 * against a recording backend, with a queue over a temporary folder that outlives each scene. The
 * notice test launches the game twice on the same prefs against a loopback server.
 */
using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;
using Quorrin.Game.Run.Recording;
using Quorrin.Game.Tests.Support;
using Quorrin.Services.Storage;

namespace Quorrin.Game.Tests.Online;

/// <summary>Runs won while the board cannot be reached wait on disk and go in the order they were won, at a later start.</summary>
public sealed class WaitingRunsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Wins by rescuing exactly the current target, waits 1.1 seconds for the level-complete panel,
    /// then leaves it through Restart; the last step lets the restart take effect.
    /// </summary>
    private static void WinAndLeave(PlayScene scene)
    {
        scene.Step();
        scene.Rescue(Quorrin.Game.Run.Params.currentWinTarget);
        scene.StepSeconds(1.1f);
        scene.Manager.Restart();
        scene.Step();
    }

    [Fact]
    public void Runs_won_logged_out_wait_on_disk_and_go_in_order_once_the_board_can_be_reached()
    {
        var offline = new RecordingBackend { LoggedIn = false };
        using (var scene = PlayScene.Load(level: 1, backend: offline))
        {
            scene.World.Services.Add<IRunQueue>(new RunQueueFolder(_folder.Path, scene.Game.Log));
            WinAndLeave(scene);
            WinAndLeave(scene);
            Assert.Empty(offline.FunctionCalls);
        }
        // Counted after the scene is disposed: one file for each of the two wins, on disk without
        // a running game.
        Assert.Equal(2, Directory.GetFiles(_folder.Path).Length);

        var online = new RecordingBackend();
        using var later = PlayScene.Load(level: 3, backend: online);
        later.World.Services.Add<IRunQueue>(new RunQueueFolder(_folder.Path, later.Game.Log));
        // Called by hand once the queue is registered, because the runs to send are found through
        // it.
        later.World.Services.Get<LevelStatistic>().SendRuns();

        // Each call carries its run as Base64 text under "Run". Decoding it checks the content as
        // well as the order: the scene began at level 1, so two wins give levels 1 and 2.
        Assert.Equal([1, 2], online.FunctionCalls.Select(c =>
            RunRecordFormat.Read(Convert.FromBase64String(((Dictionary<string, string>)c.FunctionParameter!)["Run"])).Level));
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }

    [Fact]
    public void A_run_won_and_left_on_its_panel_reaches_the_disk_when_the_game_is_paused_and_goes_once()
    {
        var offline = new RecordingBackend { LoggedIn = false };
        using (var scene = PlayScene.Load(level: 1, backend: offline))
        {
            scene.World.Services.Add<IRunQueue>(new RunQueueFolder(_folder.Path, scene.Game.Log));
            scene.Step();
            scene.Rescue(Quorrin.Game.Run.Params.currentWinTarget);
            scene.StepSeconds(1.1f);

            // The window closes over the level-complete panel: the host pauses the game before it ends.
            scene.World.SetPaused(true);
            // The pause alone has to write the file, since the player has not left the panel yet.
            Assert.Single(Directory.GetFiles(_folder.Path));

            scene.World.SetPaused(false);
            scene.Manager.Restart();
            scene.Step();
        }
        // Still one file after leaving the panel: the run saved by the pause must not be queued a
        // second time.
        Assert.Single(Directory.GetFiles(_folder.Path));
    }
}

/// <summary>A save ahead of the board: the board counts only levels won with a run, and the game says so once.</summary>
public sealed class UnverifiedLevelsNoticeTests : IAsyncLifetime
{
    private LoopbackBackend _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackBackend.StartAsync(
        new Quorrin.Backend.StatisticDefinition { Aggregation = Quorrin.Backend.StatisticAggregation.Max, MaxIncrease = 1 }, new ManualClock());

    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Gives null both when there is no notice and when one exists but is hidden.
    /// </summary>
    private static string? Shown(AccountRig rig) => rig.World.FindObjectOfType<Quorrin.Game.Scenes.Notice>() is { IsShown: true } notice ? notice.Text : null;

    [Fact]
    public void A_player_whose_save_holds_levels_the_board_does_not_count_is_told_once_plainly()
    {
        var prefs = new FlushedPrefs();
        prefs.SetInt(SavedKeys.LEVEL, 13);
        using (var first = AccountRig.Launch(_server, prefs, sendsRuns: true))
        {
            first.Settle();
            // A saved level of 13 means 12 levels completed, while the new board counts 0, so the
            // text is filled with 0 and 12.
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, BackendComponent.UNVERIFIED_LEVELS, 0, 12), Shown(first));
            Assert.Equal(13, prefs.GetInt(SavedKeys.LEVEL));
        }

        // The same prefs are passed on, which is how the second launch can know that the notice
        // was already shown.
        using var next = AccountRig.Launch(_server, prefs, sendsRuns: true);
        next.Settle();
        Assert.Null(Shown(next));
    }
}
