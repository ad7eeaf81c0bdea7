/*
 * Logs in with social tokens that a fake verifier vouches for, and checks when an account is
 * created, found again or refused. A test first issues a token with a user id and name to
 * Server.Social, then posts LoginWithFacebook, and the server asks the fake about the token. The
 * server is shared by the tests of one provider, so identities are made unique with a GUID. The
 * test without a configured network starts its own backend instead.
 */
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Social;

/// <summary>Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class SocialLoginTests(ServerFixture fixture)
{
    public sealed class OnSqlite(SqliteServerFixture fixture) : SocialLoginTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture fixture) : SocialLoginTests(fixture), IClassFixture<PostgresServerFixture>;

    private BackendServer Server => fixture.Server;

    /// <summary>
    /// Returns the raw answer, so that callers can check refusals as well as the data of a
    /// successful login.
    /// </summary>
    private Task<RawAnswer> Login(string token, bool createAccount) =>
        Server.PostAsync("LoginWithFacebook", new { TitleId = BackendServer.TITLE_ID, AccessToken = token, CreateAccount = createAccount });

    [SkippableFact]
    public async Task A_verified_token_creates_the_account_once_and_later_logins_reach_the_same_account()
    {
        // Token and user id both derive from a new GUID. With a fixed identity, an account left by
        // another test on the shared server could make NewlyCreated false on the first login.
        var token = Guid.NewGuid().ToString("N");
        Server.Social.Issue(token, "social-" + token, "Ann Example");

        var first = await Login(token, createAccount: true);
        // CreateAccount is true again, so the flag allows an account to be made but does not force
        // a second one for a linked identity.
        var second = await Login(token, createAccount: true);

        Assert.True(first.Data.GetProperty("NewlyCreated").GetBoolean());
        Assert.False(second.Data.GetProperty("NewlyCreated").GetBoolean());
        Assert.Equal(first.Data.GetProperty("PlayFabId").GetString(), second.Data.GetProperty("PlayFabId").GetString());
        // Using the ticket of the second login proves that it opened a working session and did not
        // just return the right id.
        var ticket = second.Data.GetProperty("SessionTicket").GetString();
        Assert.Equal(200, (await Server.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = "Ann Example" }, ticket)).Status);
    }

    /// <summary>
    /// The first token was never issued; the second is the fake's signal for an unreachable
    /// network. Both end in 400, so the error code is what tells a bad token from an outage.
    /// </summary>
    [SkippableTheory]
    [InlineData("forged-token", true, 400, BackendErrorCode.InvalidFacebookToken)]
    [InlineData(FakeSocialVerifier.NETWORK_DOWN, true, 400, BackendErrorCode.FacebookAPIError)]
    public async Task A_token_the_network_does_not_vouch_for_opens_no_session(string token, bool create, int status, BackendErrorCode code) =>
        (await Login(token, create)).AssertError(status, code);

    [SkippableFact]
    public async Task Without_CreateAccount_an_unlinked_identity_is_not_found_and_no_account_is_made()
    {
        var token = Guid.NewGuid().ToString("N");
        Server.Social.Issue(token, "social-" + token, "Bo");

        (await Login(token, createAccount: false)).AssertError(400, BackendErrorCode.AccountNotFound);
        // If the refused login had made an account after all, this one would find it and
        // NewlyCreated would be false.
        Assert.True((await Login(token, createAccount: true)).Data.GetProperty("NewlyCreated").GetBoolean());
    }

    [SkippableFact]
    public async Task A_server_without_a_configured_social_network_refuses_every_token()
    {
        using var folder = DatabaseFolder.New();
        // No SocialVerifyUrl is given. The shared server would not do here, because its fake
        // verifier acts as a configured network.
        await using var host = await EmbeddedBackend.StartAsync(new BackendOptions { TitleId = BackendServer.TITLE_ID, DatabasePath = folder.File("b.db") });
        using var http = new HttpClient();
        var answer = await RawAnswer.ReadAsync(await http.PostAsync(new Uri(host.BaseAddress, "/Client/LoginWithFacebook"),
            new StringContent("""{"TitleId":"B0A7","AccessToken":"anything","CreateAccount":true}""", System.Text.Encoding.UTF8, "application/json")));
        answer.AssertError(400, BackendErrorCode.InvalidFacebookToken);
    }

    [SkippableFact]
    public async Task The_client_keeps_the_social_login_for_later_calls()
    {
        var token = Guid.NewGuid().ToString("N");
        Server.Social.Issue(token, "social-" + token, "Cy");
        using var client = Server.NewClient();

        var login = await ClientCall.Run<LoginResult>(Server.MainThread, (ok, fail) =>
            client.LoginWithFacebook(new LoginWithFacebookRequest { AccessToken = token, CreateAccount = true }, ok, fail));
        // No ticket is passed in, so success means the client kept the one from the login and sent
        // it along.
        var avatar = await ClientCall.Run<EmptyResponse>(Server.MainThread, (ok, fail) =>
            client.UpdateAvatarUrl(new UpdateAvatarUrlRequest { ImageUrl = "https://pictures.example/cy.png" }, ok, fail));

        Assert.True(login.Ok.NewlyCreated);
        Assert.NotNull(avatar.Ok);
        // The callback must arrive on the client's main thread, not on the one that finished the
        // request.
        Assert.True(avatar.OnMainThread);
    }
}
