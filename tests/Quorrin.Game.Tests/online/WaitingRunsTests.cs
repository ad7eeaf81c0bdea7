using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.Game.Run.Recording;
using Quorrin.Game.Tests.Support;
using Quorrin.Services.Storage;

namespace Quorrin.Game.Tests.Online;

/// <summary>Runs won while the board cannot be reached wait on disk and go in the order they were won, at a later start.</summary>
public sealed class WaitingRunsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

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
        Assert.Equal(2, Directory.GetFiles(_folder.Path).Length);

        var online = new RecordingBackend();
        using var later = PlayScene.Load(level: 3, backend: online);
        later.World.Services.Add<IRunQueue>(new RunQueueFolder(_folder.Path, later.Game.Log));
        later.World.Services.Get<LevelStatistic>().SendRuns();

        Assert.Equal([1, 2], online.FunctionCalls.Select(c =>
            RunRecordFormat.Read(Convert.FromBase64String(((Dictionary<string, string>)c.FunctionParameter!)["Run"])).Level));
        Assert.Empty(Directory.GetFiles(_folder.Path));
    }
}
