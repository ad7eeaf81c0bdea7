using Quorrin.Game.Online;

namespace Quorrin.Game.Tests.Online;

/// <summary>Before any login the leaderboard neither opens nor posts.</summary>
public sealed class LoggedOutLeaderboardTests
{
    [Fact]
    public void Showing_the_leaderboard_while_logged_out_opens_nothing_plays_nothing_and_sends_nothing()
    {
        using var rig = AccountRig.Launch(server: null);
        rig.Settle();
        var sent = rig.Backend.Calls.Count;

        rig.Manager.ShowLeaderboard();
        rig.Settle();

        Assert.False(rig.Account.Leaderboard.Panel.ActiveSelf);
        Assert.False(rig.Account.Leaderboard.Loader.ActiveSelf);
        Assert.Equal(0, rig.SoundStarts("Button"));
        Assert.Equal(sent, rig.Backend.Calls.Count);
    }

    [Fact]
    public void A_level_completed_while_logged_out_is_not_posted()
    {
        using var rig = AccountRig.Launch(server: null);
        rig.Settle();
        var poster = rig.World.CreateObject("PostToLeaderboard").AddComponent(new PostToLeaderboard());
        var lines = rig.Log.Lines.Count;

        poster.PostValueOnLeaderboard(7, refresh: false);
        rig.Settle();

        Assert.Equal(0, rig.Backend.Count("UpdatePlayerStatistics"));
        Assert.Equal(lines, rig.Log.Lines.Count);
    }
}
