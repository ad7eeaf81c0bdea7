/*
 * Feeds the account component refused, failed and malformed social answers, then checks what
 * reached the backend, the saved login mode and the log. Each test calls Start, which builds a rig
 * around a scripted client, seeds the prefs and loads the menu scene. The test then steps the game
 * or calls a manager method before asserting. An answer has to be set on the fake before the step
 * that asks for it.
 */
using Quorrin.Engine;
using Quorrin.Game.Online;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Online;

/// <summary>The chain's refusals and the profile answers it cannot use, with a social client the test scripts.</summary>
public sealed class SocialFailureTests
{
    /// <summary>
    /// Prefs are written before LoadPlayFab because that call already runs the component's first
    /// frame. Without a loginMode the key stays unset.
    /// </summary>
    private static async Task<(SocialRig Rig, FakeSocial Social)> Start(bool server, Action<FakeSocial>? setUp = null, int? loginMode = null)
    {
        FakeSocial? fake = null;
        // The factory runs inside StartAsync, since the fake needs the world's main thread; the
        // variable is therefore filled by the time the call returns.
        var rig = await SocialRig.StartAsync(world => fake = new FakeSocial(world.MainThread), server);
        setUp?.Invoke(fake!);
        rig.Prefs.SetInt("Registered", 1);
        if (loginMode is { } mode)
            rig.Prefs.SetInt(PlayFabManager.LOGIN_MODE, mode);
        rig.LoadPlayFab();
        return (rig, fake!);
    }

    [Fact]
    public async Task A_failed_social_login_leaves_the_login_mode_and_the_controls_as_they_were()
    {
        var (rig, social) = await Start(server: false, loginMode: 1);
        await using var _ = rig;
        social.LoginAnswer = new SocialLoginResult("The player refused", "{\"error\":\"refused\"}", null);

        // A saved social login starts after one second of game time, so 1.2 seconds is enough to
        // reach it.
        rig.StepGameSeconds(1.2f);
        rig.Settle();

        Assert.Single(social.Logins);
        Assert.Contains(rig.Log.Lines, l => l.Level == LogLevel.Error && l.Message == "Facebook Auth Failed: The player refused\n{\"error\":\"refused\"}");
        Assert.Equal(1, rig.Prefs.GetInt(PlayFabManager.LOGIN_MODE));
        Assert.Equal(0, rig.Backend.Count("LoginWithFacebook"));
        Assert.False(rig.Account!.Logout.Interactable);
    }

    [Fact]
    public async Task A_token_the_backend_refuses_is_logged_and_changes_nothing()
    {
        // The server runs without a network to ask, so it vouches for no token.
        var (rig, _) = await Start(server: true, s => s.AccessToken = "not-a-token-of-any-network", loginMode: 1);
        await using var __ = rig;

        rig.StepGameSeconds(1.2f);
        rig.Settle();

        // One recorded call shows that the token did go out, so the refusal came from the server
        // and not from an earlier stop in the chain.
        Assert.Equal(1, rig.Backend.Count("LoginWithFacebook"));
        Assert.True(rig.Log.Contains("Failed to Login With Facebook"));
        Assert.Equal(1, rig.Prefs.GetInt(PlayFabManager.LOGIN_MODE));
        Assert.False(rig.Account!.Logout.Interactable);
        Assert.False(rig.LogContainsAnywhere("not-a-token-of-any-network"), "the access token reached the log");
    }

    [Fact]
    public async Task Share_while_logged_out_does_nothing_and_invite_starts_the_login_instead()
    {
        var (rig, social) = await Start(server: false);
        await using var _ = rig;
        rig.Settle();
        // Counted after settling, so that lines from the start-up are not mistaken for output of
        // the share.
        var lines = rig.Log.Lines.Count;

        rig.Manager.ShareOnFacebook();
        rig.Game.Host.Step();
        Assert.Equal(0, social.Shares);
        Assert.Equal(lines, rig.Log.Lines.Count);

        rig.Manager.InviteFriends();
        rig.StepGameSeconds(1.2f);
        Assert.Equal(0, social.AppRequests);
        Assert.True(rig.Log.Contains("Logging with Facebook..."));
        Assert.Equal(["public_profile", "email"], Assert.Single(social.Logins));
    }

    /// <summary>
    /// Each row holds the raw answer, the picture address expected at the backend and the expected
    /// name; null means that no request may be sent. In the fourth row the name is a number and
    /// "data" is a string instead of an object, so neither part is usable.
    /// </summary>
    public static TheoryData<string, string?, string?> ProfileAnswers => new()
    {
        { """{"id":"1","name":"Ada","picture":{"data":{"url":"http://127.0.0.1/a.png"}}}""", "http://127.0.0.1/a.png", "Ada" },
        { """{"id":"1","picture":{"data":{"url":"http://127.0.0.1/a.png"}}}""", "http://127.0.0.1/a.png", null },
        { """{"id":"1","name":"Ada"}""", null, "Ada" },
        { """{"id":"1","name":42,"picture":{"data":"http://127.0.0.1/a.png"}}""", null, null },
        { """{"id":"1","name":"Ada","picture":"http://127.0.0.1/a.png"}""", null, "Ada" },
        { """{"id":"1","name":"Ada","picture":{"data":{"url":128}}}""", null, "Ada" },
    };

    [Theory]
    [MemberData(nameof(ProfileAnswers))]
    public async Task Only_the_parts_of_the_profile_answer_that_have_the_expected_types_are_sent(string raw, string? picture, string? name)
    {
        var (rig, social) = await Start(server: false);
        await using var _ = rig;
        social.GraphAnswer = new SocialGraphResult(null, false, raw, Services.Social.JsonDictionary.ParseObject(raw));

        rig.Manager.GetRequiredDataFBAndSetOnPlayFab();
        rig.Game.Host.Step(2);
        rig.Settle();

        Assert.Equal("me?fields=id,name,picture.height(128)", Assert.Single(social.GraphQueries));
        // A null expectation becomes an empty list, so one comparison covers both "sent exactly
        // once with this value" and "not sent at all".
        Assert.Equal(picture is null ? [] : [picture], rig.Backend.Requests<UpdateAvatarUrlRequest>().Select(r => r.ImageUrl));
        Assert.Equal(name is null ? [] : [name], rig.Backend.Requests<UpdateUserTitleDisplayNameRequest>().Select(r => r.DisplayName));
        Assert.True(rig.Log.Contains(raw), "the raw answer is logged in every case");
    }

    [Theory]
    [InlineData("An error", false)]
    [InlineData(null, true)]
    public async Task A_failed_or_cancelled_profile_answer_only_has_its_raw_text_logged(string? error, bool cancelled)
    {
        var (rig, social) = await Start(server: false);
        await using var _ = rig;
        // The parsed fields hold a usable name, so the missing update can only be due to the error
        // or the cancelled flag.
        social.GraphAnswer = new SocialGraphResult(error, cancelled, "{\"raw\":1}", new Dictionary<string, object?> { ["name"] = "Ada" });

        rig.Manager.GetRequiredDataFBAndSetOnPlayFab();
        rig.Game.Host.Step(2);

        Assert.Equal(0, rig.Backend.Count("UpdateUserTitleDisplayName") + rig.Backend.Count("UpdateAvatarUrl"));
        Assert.True(rig.Log.Contains("{\"raw\":1}"));
    }
}
