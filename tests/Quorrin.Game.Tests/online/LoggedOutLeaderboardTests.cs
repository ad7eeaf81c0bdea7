/*
 * Checks the leaderboard and the level poster in a game launched without a server. Each test
 * settles the start, notes how many calls or log lines there are, acts, and compares, so whatever
 * the launch itself did is left out of the result.
 */
using Quorrin.Game.Online;

namespace Quorrin.Game.Tests.Online;

/// <summary>Before any login the leaderboard opens to say it cannot reach the board, and posts nothing.</summary>
public sealed class LoggedOutLeaderboardTests
{
    [Fact]
    public void Showing_the_leaderboard_while_logged_out_opens_it_saying_the_board_cannot_be_reached_without_a_spinner_or_empty_rows()
    {
        using var rig = AccountRig.Launch(server: null);
        rig.Settle();
        var sent = rig.Backend.Calls.Count;

        rig.Manager.ShowLeaderboard();
        rig.Settle();
        // Runs the game for twice the retry time, so a retry scheduled by the failed opening would
        // have fired and raised the call count checked below.
        rig.Game.Host.StepSeconds(2 * (float)BackendComponent.RETRY_SECONDS);

        var panel = rig.Account.Leaderboard;
        Assert.True(panel.Panel.ActiveSelf);
        Assert.False(panel.Loader.ActiveSelf);
        Assert.Equal(BackendComponent.UNREACHABLE, panel.Unreachable.Text);
        Assert.All(panel.Rows, r => Assert.False(r.GameObject.ActiveSelf));
        Assert.Equal(1, rig.SoundStarts("Button"));
        Assert.Equal(sent, rig.Backend.Calls.Count);
    }

    [Fact]
    public void A_level_completed_while_logged_out_is_not_posted()
    {
        using var rig = AccountRig.Launch(server: null);
        rig.Settle();
        var poster = rig.World.CreateObject("PostToLeaderboard").AddComponent(new PostToLeaderboard());
        // The count must stay the same: skipping the post while logged out is normal and leaves no
        // log line either.
        var lines = rig.Log.Lines.Count;

        poster.PostValueOnLeaderboard(7, refresh: false);
        rig.Settle();

        Assert.Equal(0, rig.Backend.Count("UpdatePlayerStatistics"));
        Assert.Equal(lines, rig.Log.Lines.Count);
    }
}
