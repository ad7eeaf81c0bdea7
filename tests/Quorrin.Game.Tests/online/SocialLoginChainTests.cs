/*
 * Runs the social login end to end: the local network issues a token, the game's chain passes it
 * to the backend client, and the backend server asks that same network whether the token holds.
 * Tests enter through a saved login mode, through the login dialog or, for refused tokens, through
 * a direct backend call that bypasses the game's chain. Answers arrive while the game host is
 * being stepped, so each wait goes through StepUntil or Settle before the assertions on requests,
 * prefs and log.
 */
using Quorrin.Engine;
using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.Services.Social;

namespace Quorrin.Game.Tests.Online;

/// <summary>The whole link: the real local network, the real backend server checking its tokens, the game's chain.</summary>
public sealed class SocialLoginChainTests
{
    [Fact]
    public async Task A_saved_social_login_logs_in_to_the_backend_after_one_second_of_game_time_without_a_dialog()
    {
        await using var rig = await SocialRig.StartAsync();
        // Logging in before the scene loads gives the chain an existing session, which is why no
        // dialog may appear later. The token is kept to compare with the one the backend receives.
        var token = rig.LogInToNetwork("Ada Lovelace");
        rig.Prefs.SetInt(PlayFabManager.LOGIN_MODE, 1);
        rig.Prefs.SetInt("Registered", 1);

        rig.LoadPlayFab();
        // 0.9 seconds stays below the one-second delay and must send nothing; the next 0.2 bring
        // the total to 1.1 and cross it.
        rig.StepGameSeconds(0.9f);
        Assert.Equal(0, rig.Backend.Count("LoginWithFacebook"));
        rig.StepGameSeconds(0.2f);
        // The profile copy follows the backend login once the network has answered the profile query.
        Assert.True(rig.StepUntil(() => rig.Backend.Count("UpdateUserTitleDisplayName") == 1));
        rig.Settle();

        var login = Assert.Single(rig.Backend.Requests<LoginWithFacebookRequest>());
        Assert.Equal(token, login.AccessToken);
        Assert.True(login.CreateAccount);
        Assert.Null(rig.Network!.OpenDialog);
        Assert.Equal(1, rig.Prefs.GetInt(PlayFabManager.LOGIN_MODE));
        Assert.True(rig.Account!.Logout.Interactable);
        // Login mode 1 has to replace the e-mail login, not run beside it.
        Assert.Equal(0, rig.Backend.Count("LoginWithEmailAddress"));

        var profile = rig.Network.User!;
        Assert.Equal("Ada Lovelace", Assert.Single(rig.Backend.Requests<UpdateUserTitleDisplayNameRequest>()).DisplayName);
        var avatar = Assert.Single(rig.Backend.Requests<UpdateAvatarUrlRequest>()).ImageUrl;
        // Only the beginning is compared, so whatever may follow ".png" in the address is left
        // unchecked.
        Assert.StartsWith(new Uri(rig.Network.ServiceAddress!, $"pictures/{profile.Id}.png").ToString(), avatar);
        Assert.True(rig.Log.Contains("PICTURE UPDATED"));
        Assert.True(rig.Log.Contains("NAME UPDATED"));
        Assert.True(rig.LogContainsAnywhere("\"name\":\"Ada Lovelace\""), "the raw profile answer is logged");
        Assert.False(rig.LogContainsAnywhere(token), "the access token reached the log");
    }

    [Fact]
    public async Task After_the_link_the_leaderboard_shows_the_social_name_and_picture()
    {
        await using var rig = await SocialRig.StartAsync();
        // The local network's pictures are on loopback: its origin is allowed, as the desktop host allows it.
        rig.World.Services.Add<IWebDownloader>(new Services.Web.HttpWebDownloader(rig.World.MainThread,
            new Services.Web.WebDownloaderOptions { AllowedOrigins = [rig.Network!.VerifyUrl!.GetLeftPart(UriPartial.Authority)] }));
        rig.LogInToNetwork("Grace Hopper");
        rig.Prefs.SetInt(PlayFabManager.LOGIN_MODE, 1);
        rig.Prefs.SetInt("Registered", 1);
        rig.LoadPlayFab();
        rig.StepGameSeconds(1.1f);
        // The picture address has to be at the backend before the leaderboard is fetched, or the
        // row would have none to load.
        Assert.True(rig.StepUntil(() => rig.Backend.Count("UpdateAvatarUrl") == 1));
        rig.Settle();
        Assert.Equal("Grace Hopp", rig.Account!.NameField.Text); // the name in use as the 10-character field holds it, not an empty placeholder

        // The rig's server starts on a new database, so the one player who posts is the row at
        // index 0.
        new PostToLeaderboardProbe(rig.Backend).Post(7);
        rig.Settle();
        rig.Manager.ShowLeaderboard();
        rig.Settle();
        var row = rig.Manager.lstLeader[0];
        // The picture arrives by a separate download after the row is filled, so its encoded bytes
        // are waited for.
        Assert.True(rig.StepUntil(() => row.picImg!.Sprite?.Encoded is not null));

        // The full twelve characters show that the row takes its name from the backend and not
        // from the shortened text of the name field.
        Assert.Equal("Grace Hopper", row.txtName!.Text);
        Assert.True(ImageInfo.TryGetSize(row.picImg!.Sprite!.Encoded!, out var width, out var height));
        // 128 is the height that the profile query asks the network for.
        Assert.Equal((128, 128), (width, height));
    }

    [Fact]
    public async Task Creating_a_profile_in_the_dialog_switches_the_installation_to_the_social_login()
    {
        await using var rig = await SocialRig.StartAsync();
        rig.Prefs.SetInt("Registered", 1);
        rig.LoadPlayFab();
        rig.Settle();

        rig.Manager.InitNLogin();
        Assert.True(rig.StepUntil(() => rig.Network!.OpenDialog is not null));
        var dialog = Assert.IsType<LoginDialog>(rig.Network!.OpenDialog);
        dialog.NewProfileButton.Click();
        dialog.NameField.Text = "Alan Turing";
        dialog.LookButtons[2].Click();
        // The dialog takes over the typed name in its frame step, so one step must pass before the
        // create button is clicked.
        rig.Game.Host.Step();
        dialog.CreateButton.Click();
        rig.Game.Host.Step();
        rig.Settle();

        Assert.Null(rig.Network.OpenDialog);
        Assert.Equal(1, rig.Backend.Count("LoginWithFacebook"));
        Assert.Equal(1, rig.Prefs.GetInt(PlayFabManager.LOGIN_MODE));
        Assert.Equal("Alan Turing", Assert.Single(rig.Network.Profiles).Name);
        // The button at index 2 was clicked, and the profile stores that same zero-based index.
        Assert.Equal(2, rig.Network.Profiles[0].Look);
        Assert.True(rig.Log.Contains("Facebook Auth Complete! Logging into PlayFab..."));
    }

    [Fact]
    public async Task Cancelling_the_dialog_ends_the_chain()
    {
        await using var rig = await SocialRig.StartAsync();
        rig.Prefs.SetInt("Registered", 1);
        rig.LoadPlayFab();
        rig.Settle();
        // Read after the start has settled, so the test compares with whatever mode the start left
        // behind instead of assuming a value.
        var modeBefore = rig.Prefs.GetInt(PlayFabManager.LOGIN_MODE);

        rig.Manager.InitNLogin();
        Assert.True(rig.StepUntil(() => rig.Network!.OpenDialog is not null));
        Assert.IsType<LoginDialog>(rig.Network!.OpenDialog).CancelButton.Click();
        // Two seconds is past the one-second login delay, so a login that was only postponed would
        // show up here.
        rig.StepGameSeconds(2f);
        rig.Settle();

        Assert.Null(rig.Network.OpenDialog);
        Assert.Equal(0, rig.Backend.Count("LoginWithFacebook"));
        Assert.True(rig.Log.Contains("Facebook login cancelled; the backend login is not attempted"));
        Assert.DoesNotContain(rig.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Facebook"));
        Assert.Equal(modeBefore, rig.Prefs.GetInt(PlayFabManager.LOGIN_MODE));
        Assert.False(rig.Account!.Logout.Interactable);
    }

    public enum BadToken { Forged, Expired, LoggedOut }

    [Theory]
    [InlineData(BadToken.Forged)]
    [InlineData(BadToken.Expired)]
    [InlineData(BadToken.LoggedOut)]
    public async Task The_backend_refuses_a_token_the_network_does_not_vouch_for(BadToken kind)
    {
        await using var rig = await SocialRig.StartAsync();
        var token = rig.LogInToNetwork("Edsger Dijkstra");
        switch (kind)
        {
            // Swaps the last four characters and keeps the length. A token that already ends in
            // "AAAA" gets "BBBB", so the result always differs from the real one.
            case BadToken.Forged: token = token[..^4] + (token.EndsWith("AAAA") ? "BBBB" : "AAAA"); break;
            // Only the network's clock moves. The case depends on tokens living for less than 13
            // hours.
            case BadToken.Expired: rig.AdvanceNetworkClock(TimeSpan.FromHours(13)); break;
            case BadToken.LoggedOut: rig.Network!.LogOut(); break;
        }

        var error = await LoginFails(rig, token);

        Assert.Equal((int)BackendErrorCode.InvalidFacebookToken, error.ErrorCode);
        Assert.False(rig.Backend.IsClientLoggedIn());
    }

    [Fact]
    public async Task An_unreachable_network_is_a_social_service_error_not_a_login()
    {
        await using var rig = await SocialRig.StartAsync();
        var token = rig.LogInToNetwork("Barbara Liskov");
        // The token was valid, but with the network gone the server has nobody to ask. That must
        // be reported with a different code from a token the network rejects.
        rig.Network!.Dispose();

        var error = await LoginFails(rig, token);

        Assert.Equal((int)BackendErrorCode.FacebookAPIError, error.ErrorCode);
    }

    /// <summary>
    /// Sends the login straight to the backend and steps the game until either callback has run.
    /// Waiting for both outcomes lets an unexpected success fail at once with its own message,
    /// instead of using up the wait.
    /// </summary>
    private static Task<BackendError> LoginFails(SocialRig rig, string token)
    {
        BackendError? failure = null;
        var succeeded = false;
        rig.Backend.LoginWithFacebook(new LoginWithFacebookRequest { AccessToken = token, CreateAccount = true }, _ => succeeded = true, e => failure = e);
        Assert.True(rig.StepUntil(() => failure is not null || succeeded));
        Assert.False(succeeded, "the backend accepted the token");
        return Task.FromResult(failure!);
    }

    /// <summary>Posts a value as the play scene's leaderboard post does.</summary>
    private sealed class PostToLeaderboardProbe(IBackendClient backend)
    {
        /// <summary>
        /// Both callbacks are empty, so the caller has to settle the rig before relying on the
        /// posted value.
        /// </summary>
        public void Post(int value) => backend.UpdatePlayerStatistics(
            new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = PlayFabManager.LEADERBOARD_STRING, Value = value }] }, _ => { }, _ => { });
    }
}
