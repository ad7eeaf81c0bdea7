/*
 * Covers showing the leaderboard and posting a typed test score through Orvelle. The logged-out
 * test runs without a server; the score tests start from LoggedIn, which prepares a stored account
 * and lets the scene log in with it. Results are read from the recorded requests, the log and the
 * texts of the rows.
 */
using Quorrin.Game.Online;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Online;

public sealed class OrvelleLeaderboardTests
{
    [Fact]
    public async Task Showing_the_leaderboard_while_logged_out_clicks_and_opens_it_saying_the_board_cannot_be_reached()
    {
        await using var rig = await SocialRig.StartAsync(server: false);
        rig.LoadOrvelle();
        rig.Settle();
        var calls = rig.Backend.Calls.Count;

        rig.Orvelle.ShowLeaderboard();
        rig.Game.Host.Step();

        // Sound names differ by case here, so the lower-case click must have played and the
        // capitalised one must not.
        Assert.Equal(1, rig.SoundStarts("button"));
        Assert.Equal(0, rig.SoundStarts("Button"));
        Assert.Equal(calls, rig.Backend.Calls.Count);
        Assert.True(rig.Forms!.Leaderboard.Panel.ActiveSelf);
        Assert.Equal(BackendComponent.UNREACHABLE, rig.Forms.Leaderboard.Unreachable.Text);
    }

    /// <summary>
    /// Besides letters and fractions, this covers an empty text, a leading space and 99999999999,
    /// which is above the largest int, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("12a")]
    [InlineData("")]
    [InlineData(" 5")]
    [InlineData("1.5")]
    [InlineData("99999999999")]
    public async Task A_test_score_that_is_not_a_whole_number_posts_nothing(string typed)
    {
        await using var rig = await LoggedIn();

        rig.Orvelle.PostScoreTest(typed);
        rig.Settle();

        Assert.Equal(0, rig.Backend.Count("UpdatePlayerStatistics"));
        Assert.True(rig.Log.Contains($"PostScoreTest: '{typed}' is not a whole number; nothing is posted"));
    }

    [Fact]
    public async Task A_test_score_is_posted_and_the_ten_rows_show_it_with_their_texts()
    {
        await using var rig = await LoggedIn();

        rig.Orvelle.PostScoreTest("42");
        rig.Settle();

        Assert.Equal(42, Assert.Single(rig.Backend.Requests<UpdatePlayerStatisticsRequest>()).Statistics[0].Value);
        Assert.Equal(10, Assert.Single(rig.Backend.Requests<GetLeaderboardRequest>()).MaxResultsCount);
        var rows = rig.Orvelle.lstLeader;
        Assert.Equal(10, rows.Count);
        Assert.Equal(("1", "Contestant 1", "42 Score"), (rows[0].txtRank!.Text, rows[0].txtName!.Text, rows[0].txtScore!.Text));
        // One score was posted, yet the tenth row is filled too: a name made from its rank and a
        // score of zeros.
        Assert.Equal(("10", "Contestant 10", "00000 Score"), (rows[9].txtRank!.Text, rows[9].txtName!.Text, rows[9].txtScore!.Text));
        Assert.Equal(1, rig.SoundStarts("button"));
    }

    /// <summary>
    /// The e-mail and password must be stored before the scene loads, because loading it sends the
    /// login. The check at the end makes a failed login show here and not as a puzzling result in a
    /// test.
    /// </summary>
    private static async Task<SocialRig> LoggedIn()
    {
        var rig = await SocialRig.StartAsync(server: true);
        var email = await rig.RegisterAsync();
        rig.Prefs.SetString(SocialRig.ORVELLE_EMAIL_KEY, email);
        rig.Credentials.Set(SocialRig.ORVELLE_PASSWORD_KEY, SocialRig.PASSWORD);
        rig.LoadOrvelle();
        rig.Settle();
        Assert.True(rig.Backend.IsClientLoggedIn());
        return rig;
    }
}
