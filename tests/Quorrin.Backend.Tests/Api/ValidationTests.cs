/*
 * Holds the error code for each faulty field in two tables of raw JSON bodies, one for calls made
 * before login and one for calls that need a session. A theory posts each row to the class's
 * shared server and expects status 400 with the row's code; the session theory first registers a
 * player and sends that ticket. The last test is different in kind: it fills one player's data up
 * to the limit, goes over it, and then reads the database to see that the refused call left no
 * trace.
 */
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Api;

/// <summary>Each field check answers with the code the wire contract gives it, as a 4xx error envelope.</summary>
/// <summary>Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class ValidationTests(ServerFixture fixture)
{
    public sealed class OnSqlite(SqliteServerFixture fixture) : ValidationTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture fixture) : ValidationTests(fixture), IClassFixture<PostgresServerFixture>;

    private const string T = BackendServer.TITLE_ID;
    /// <summary>
    /// A password of 101 characters, used for the row that is refused as too long.
    /// </summary>
    private static readonly string _long = new('x', 101);

    /// <summary>
    /// The bodies are raw text so that fields can be missing or malformed. With $$ a single brace
    /// is plain JSON and {{T}} is filled in. The row with an address and password but no
    /// RequireBothUsernameAndEmail is InvalidParams, because leaving the flag out demands a user
    /// name as well. Equal faults can have different codes: the two-letter user name "no" is
    /// InvalidUsername, while the two-letter display name "ab" is InvalidParams.
    /// </summary>
    public static TheoryData<string, string, BackendErrorCode> TitleCalls => new()
    {
        { "RegisterPlayFabUser", """{"Email":"a@b.com","Password":"secret1","RequireBothUsernameAndEmail":false}""", BackendErrorCode.InvalidParams },
        { "RegisterPlayFabUser", """{"TitleId":"FFFF","Email":"a@b.com","Password":"secret1","RequireBothUsernameAndEmail":false}""", BackendErrorCode.InvalidTitleId },
        { "RegisterPlayFabUser", $$"""{"TitleId":"{{T}}","Email":"a@b.com","Password":"five5","RequireBothUsernameAndEmail":false}""", BackendErrorCode.InvalidPassword },
        { "RegisterPlayFabUser", $$"""{"TitleId":"{{T}}","Email":"a@b.com","Password":"{{_long}}","RequireBothUsernameAndEmail":false}""", BackendErrorCode.InvalidPassword },
        { "RegisterPlayFabUser", $$"""{"TitleId":"{{T}}","Email":"a@@b.com","Password":"secret1","RequireBothUsernameAndEmail":false}""", BackendErrorCode.InvalidEmailAddress },
        { "RegisterPlayFabUser", $$"""{"TitleId":"{{T}}","Email":"a@localhost","Password":"secret1","RequireBothUsernameAndEmail":false}""", BackendErrorCode.InvalidEmailAddress },
        { "RegisterPlayFabUser", $$"""{"TitleId":"{{T}}","Password":"secret1","RequireBothUsernameAndEmail":false}""", BackendErrorCode.InvalidParams },
        { "RegisterPlayFabUser", $$"""{"TitleId":"{{T}}","Email":"a@b.com","Password":"secret1"}""", BackendErrorCode.InvalidParams },
        { "RegisterPlayFabUser", $$"""{"TitleId":"{{T}}","Email":"a@b.com","Password":"secret1","Username":"no"}""", BackendErrorCode.InvalidUsername },
        { "RegisterPlayFabUser", $$"""{"TitleId":"{{T}}","Email":"a@b.com","Password":"secret1","RequireBothUsernameAndEmail":false,"DisplayName":"ab"}""", BackendErrorCode.InvalidParams },
        { "LoginWithEmailAddress", $$"""{"TitleId":"{{T}}","Email":"nobody@quorrin-test.com","Password":"secret1"}""", BackendErrorCode.InvalidEmailOrPassword },
        { "LoginWithEmailAddress", $$"""{"TitleId":"{{T}}","Email":"","Password":""}""", BackendErrorCode.InvalidParams },
        { "LoginWithEmailAddress", """{"TitleId":"0000","Email":"a@b.com","Password":"secret1"}""", BackendErrorCode.InvalidTitleId },
        { "LoginWithFacebook", $$"""{"TitleId":"{{T}}","CreateAccount":true}""", BackendErrorCode.InvalidParams },
        { "SendAccountRecoveryEmail", $$"""{"TitleId":"{{T}}"}""", BackendErrorCode.InvalidParams },
    };

    public static TheoryData<string, string, BackendErrorCode> SessionCalls => new()
    {
        { "UpdateUserTitleDisplayName", """{"DisplayName":"ab"}""", BackendErrorCode.InvalidParams },
        { "UpdateUserTitleDisplayName", """{"DisplayName":"abcdefghijklmnopqrstuvwxyz"}""", BackendErrorCode.InvalidParams },
        { "UpdateUserTitleDisplayName", """{"DisplayName":"ab\u0007c"}""", BackendErrorCode.InvalidParams },
        { "UpdateUserTitleDisplayName", "{}", BackendErrorCode.InvalidParams },
        { "UpdateUserData", """{"Data":{"a":"1","b":"1","c":"1","d":"1","e":"1","f":"1","g":"1","h":"1","i":"1","j":"1","k":"1"}}""", BackendErrorCode.TooManyKeys },
        { "UpdateUserData", """{"Data":{"!hidden":"1"}}""", BackendErrorCode.InvalidParams },
        { "UpdateUserData", $$$"""{"Data":{"{{{new string('k', 65)}}}":"1"}}""", BackendErrorCode.KeyLengthExceeded },
        { "UpdateUserData", $$$"""{"Data":{"k":"{{{new string('v', 4097)}}}"}}""", BackendErrorCode.DataLengthExceeded },
        { "UpdateUserData", """{"Data":{"k":"v"},"Permission":"Secret"}""", BackendErrorCode.InvalidParams },
        { "UpdatePlayerStatistics", "{}", BackendErrorCode.InvalidParams },
        { "UpdatePlayerStatistics", """{"Statistics":[]}""", BackendErrorCode.InvalidParams },
        { "UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"quorrin"}]}""", BackendErrorCode.InvalidParams },
        { "UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"","Value":1}]}""", BackendErrorCode.InvalidParams },
        { "UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"quorrin","Value":"7"}]}""", BackendErrorCode.InvalidParams },
        { "UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"quorrin","Value":2147483648}]}""", BackendErrorCode.InvalidParams },
        { "UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"quorrin","Value":1.5}]}""", BackendErrorCode.InvalidParams },
        { "UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"quorrin","Value":1},{"StatisticName":"quorrin","Value":2}]}""", BackendErrorCode.DuplicateStatisticName },
        { "UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"quorrin","Value":1,"Version":3}]}""", BackendErrorCode.StatisticVersionInvalid },
        { "GetLeaderboard", """{"StartPosition":0}""", BackendErrorCode.InvalidParams },
        { "GetLeaderboard", """{"StatisticName":"quorrin","StartPosition":-1}""", BackendErrorCode.InvalidParams },
        { "GetLeaderboard", """{"StatisticName":"quorrin","StartPosition":0,"MaxResultsCount":101}""", BackendErrorCode.InvalidParams },
        { "GetLeaderboard", """{"StatisticName":"quorrin","StartPosition":0,"MaxResultsCount":0}""", BackendErrorCode.InvalidParams },
        { "GetLeaderboard", """{"StatisticName":"quorrin","StartPosition":0,"UseSpecificVersion":true,"Version":2}""", BackendErrorCode.LeaderboardVersionNotAvailable },
        { "UpdateAvatarUrl", "{}", BackendErrorCode.InvalidParams },
        { "UpdateAvatarUrl", """{"ImageUrl":"javascript:alert(1)"}""", BackendErrorCode.InvalidParams },
        { "UpdateAvatarUrl", """{"ImageUrl":"file:///etc/passwd"}""", BackendErrorCode.InvalidParams },
        { "UpdateAvatarUrl", """{"ImageUrl":"not an address"}""", BackendErrorCode.InvalidParams },
    };

    /// <summary>
    /// The status is 400 throughout, even for the login of an unknown account; only the code tells
    /// the cases apart.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(TitleCalls))]
    public async Task Calls_before_login_are_checked(string operation, string body, BackendErrorCode code) =>
        (await fixture.Server.PostAsync(operation, body)).AssertError(400, code);

    [SkippableTheory]
    [MemberData(nameof(SessionCalls))]
    public async Task Calls_with_a_session_are_checked(string operation, string body, BackendErrorCode code)
    {
        // A new player for each row means no name, data or score from an earlier row can change
        // the outcome, and the valid ticket leaves the body as the only thing to refuse.
        var (_, ticket) = await fixture.Server.RegisterAsync();
        (await fixture.Server.PostAsync(operation, body, ticket)).AssertError(400, code);
    }

    /// <summary>
    /// Proves that a data call is all or nothing, by comparing the key count and the version before
    /// and after a call that fails late.
    /// </summary>
    [SkippableFact]
    public async Task A_call_refused_half_way_through_its_writes_leaves_none_of_them()
    {
        var (playerId, ticket) = await fixture.Server.RegisterAsync();
        // Builds a JSON object of ten keys: Keys(20) gives k20 to k29, each with the value "v".
        // Ten is deliberate, since eleven keys in one call already get TooManyKeys, and that would
        // hide the per-player limit this test is after.
        string Keys(int from) => "{" + string.Join(",", Enumerable.Range(from, 10).Select(i => $"\"k{i}\":\"v\"")) + "}";
        // Ten calls write k0 to k99, which brings the player to exactly 100 keys, and each must
        // succeed or the next call would not reach the limit. Of the three closing braces in the
        // body, two end the filled-in value and the last closes the JSON object.
        for (var call = 0; call < 10; call++)
            Assert.Equal(200, (await fixture.Server.PostAsync("UpdateUserData", $$"""{"Data":{{Keys(call * 10)}}}""", ticket)).Status);

        // The per-player key limit is only known after the new keys are written.
        (await fixture.Server.PostAsync("UpdateUserData", $$"""{"Data":{{Keys(100)}}}""", ticket)).AssertError(400, BackendErrorCode.TooManyKeys);

        // None of k100 to k109 may remain, so the count is still 100 and not 110 or something
        // between.
        Assert.Equal(100L, await fixture.Server.QueryAsync($"SELECT COUNT(*) FROM user_data WHERE player_id = '{playerId}'", r => { r.Read(); return r.GetInt64(0); }));
        // Each accepted call raised the version by one, hence 10. An 11 here would mean the
        // refused call's keys were undone but its version step was kept, which the count alone
        // cannot show.
        Assert.Equal(10L, await fixture.Server.QueryAsync($"SELECT data_version FROM players WHERE id = '{playerId}'", r => { r.Read(); return r.GetInt64(0); }));
    }
}
