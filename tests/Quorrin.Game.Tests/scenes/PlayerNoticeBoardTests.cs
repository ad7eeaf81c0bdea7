/*
 * Posts one notice before the scene starts and another while the first is on the screen, then
 * follows the board through time. The queue is shared: the test posts into it and the scene's
 * board takes from it.
 */
using Quorrin.Game.Scenes;
using Quorrin.Services.Headless;
using Quorrin.Services.Hosting;

namespace Quorrin.Game.Tests.Scenes;

/// <summary>What the host has to tell the player reaches the screen, one notice after the other, in either scene.</summary>
public sealed class PlayerNoticeBoardTests
{
    [Theory]
    [InlineData(GameSetup.START_SCENE)]
    [InlineData(GameSetup.GAME_SCENE)]
    public void Notices_posted_before_and_during_a_scene_are_shown_one_at_a_time(string scene)
    {
        var notices = new PlayerNoticeQueue();
        notices.Post("Your saved progress was damaged. Restored from the backup copy: your level.");
        using var game = HeadlessGame.StartIn(scene, new HeadlessGameOptions { Notices = notices });
        game.Host.Step(2);
        var board = game.Find<Notice>()!;
        Assert.True(board.IsShown);
        Assert.StartsWith("Your saved progress was damaged.", board.Text);

        notices.Post("Progress can't be saved: the disk is full.", copyText: "/data/quorrin");
        // After one second the first notice must still stand, with the second one waiting.
        game.Host.StepSeconds(1);
        Assert.StartsWith("Your saved progress", board.Text);
        // By now the first has had its full time, so the second shows and the queue is empty.
        game.Host.StepSeconds(Notice.SECONDS);
        Assert.Equal("Progress can't be saved: the disk is full.", board.Text);
        Assert.False(notices.HasAny);
    }
}
