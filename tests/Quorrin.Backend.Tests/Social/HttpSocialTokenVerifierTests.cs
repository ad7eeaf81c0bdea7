/*
 * Runs HttpSocialTokenVerifier against a loopback server that gives a fixed answer, and checks how
 * that answer is read and how the token is sent. The last test starts a whole backend whose verify
 * address cannot be reached, to follow the failure up to the login's error code.
 */
using Quorrin.Backend.Social;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Social;

/// <summary>The default token check against a stand-in of the social network on loopback.</summary>
public sealed class HttpSocialTokenVerifierTests
{
    /// <summary>
    /// Rows hold the response head, the body and the expected status. Invalid means the network
    /// rejected the token, by a 400 or 401 or by an error object inside a 200. Unavailable means
    /// the answer settles nothing: a 200 without an id or without JSON, a server error, or a
    /// redirect.
    /// </summary>
    public static TheoryData<string, string, SocialTokenStatus> Answers => new()
    {
        { "HTTP/1.1 200 OK", """{"id":"u-42","name":"Ann Example"}""", SocialTokenStatus.Valid },
        { "HTTP/1.1 401 Unauthorized", """{"error":{"code":190}}""", SocialTokenStatus.Invalid },
        { "HTTP/1.1 400 Bad Request", "", SocialTokenStatus.Invalid },
        { "HTTP/1.1 200 OK", """{"error":{"message":"expired","code":190}}""", SocialTokenStatus.Invalid },
        { "HTTP/1.1 200 OK", """{"name":"no id"}""", SocialTokenStatus.Unavailable },
        { "HTTP/1.1 200 OK", "not json", SocialTokenStatus.Unavailable },
        { "HTTP/1.1 500 Internal Server Error", "", SocialTokenStatus.Unavailable },
        { "HTTP/1.1 302 Found\r\nLocation: http://127.0.0.1:1/", "", SocialTokenStatus.Unavailable },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task The_network_s_answer_decides_the_token(string head, string body, SocialTokenStatus expected)
    {
        using var network = LoopbackHttpServer.Answering(head, body);
        using var verifier = new HttpSocialTokenVerifier(new Uri(network.BaseAddress, "/me?fields=id,name"));

        var identity = await verifier.VerifyAsync("token-abc", CancellationToken.None);

        Assert.Equal(expected, identity.Status);
        // The other statuses vouch for nobody, so the identity is compared for the valid row
        // alone.
        if (expected == SocialTokenStatus.Valid)
            Assert.Equal(("u-42", "Ann Example"), (identity.UserId, identity.Name));
    }

    [Fact]
    public async Task The_token_travels_as_a_bearer_credential_and_never_in_the_address()
    {
        using var network = LoopbackHttpServer.Answering("HTTP/1.1 200 OK", """{"id":"u-1"}""");
        using var verifier = new HttpSocialTokenVerifier(new Uri(network.BaseAddress, "/me?fields=id,name"));

        await verifier.VerifyAsync("token-abc", CancellationToken.None);

        var lines = network.LastRequestHead!.Split("\r\n");
        // Comparing the full request line shows that the configured query is kept and no token is
        // added; addresses are commonly written to access logs.
        Assert.Equal("GET /me?fields=id,name HTTP/1.1", lines[0]);
        Assert.Contains("Authorization: Bearer token-abc", lines);
    }

    [Fact]
    public async Task An_unreachable_network_makes_the_login_fail_with_the_network_error()
    {
        using var folder = DatabaseFolder.New();
        // Started directly with a SocialVerifyUrl, so the login goes through the HTTP check;
        // nothing is expected to listen on port 1, and the connection fails.
        await using var host = await EmbeddedBackend.StartAsync(new BackendOptions
        {
            TitleId = BackendServer.TITLE_ID,
            DatabasePath = folder.File("b.db"),
            SocialVerifyUrl = "http://127.0.0.1:1/me",
        });
        using var http = new HttpClient();
        var answer = await RawAnswer.ReadAsync(await http.PostAsync(new Uri(host.BaseAddress, "/Client/LoginWithFacebook"),
            new StringContent("""{"TitleId":"B0A7","AccessToken":"t","CreateAccount":true}""", System.Text.Encoding.UTF8, "application/json")));
        // The outage is reported as the network's failure, not as InvalidFacebookToken, which
        // would blame the player's token.
        answer.AssertError(400, BackendErrorCode.FacebookAPIError);
    }
}
