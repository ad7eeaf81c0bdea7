/*
 * Sends texts that a loose check could let through to a running server, and holds that each is
 * refused with its own error code or stored in one normal form. Every test posts to the server of
 * the class fixture, mostly as a player it has just registered, and reads the answer's status,
 * code and details. Where the stored state matters too, it queries the players table directly,
 * because an error answer alone does not prove that nothing was written. The tests in a nested
 * class share one server, so they use new addresses and look only at their own player.
 */
using System.Text.Json;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Api;

/// <summary>Texts that look right to a lax check but are not: a second account behind a line break, names that hide
/// or disguise what they say, and the small places where answers strayed from the contract.
/// Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class InputRefusalTests(ServerFixture fixture)
{
    /// <summary>
    /// xUnit runs the inherited tests once for each nested class and never for the abstract base.
    /// The class fixture gives the tests in this class one server between them, so rows written by
    /// one test are still there for the next.
    /// </summary>
    public sealed class OnSqlite(SqliteServerFixture fixture) : InputRefusalTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture fixture) : InputRefusalTests(fixture), IClassFixture<PostgresServerFixture>;

    private const string T = BackendServer.TITLE_ID;
    private BackendServer Server => fixture.Server;

    /// <summary>
    /// A pattern that ends in $ shows how such a text slips through: in .NET it also matches just
    /// before a final \n, so an address with that tail would pass.
    /// </summary>
    [SkippableTheory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\n\n")]
    public async Task An_address_with_a_trailing_line_break_is_no_second_account(string tail)
    {
        // The address must be new, because the count at the end takes in whatever the shared
        // database holds under this prefix.
        var email = BackendServer.NewEmail();
        await Server.RegisterAsync(email);

        (await Server.PostAsync("RegisterPlayFabUser", new { TitleId = T, Email = email + tail, Password = BackendServer.PASSWORD, RequireBothUsernameAndEmail = false }))
            .AssertError(400, BackendErrorCode.InvalidEmailAddress);
        (await Server.PostAsync("LoginWithEmailAddress", new { TitleId = T, Email = email + tail, Password = BackendServer.PASSWORD }))
            .AssertError(400, BackendErrorCode.InvalidEmailAddress);
        // The prefix match also finds an address stored with its line break, so a second account
        // would make the count 2. An exact comparison would miss it and still give 1.
        Assert.Equal(1L, await Server.QueryAsync($"SELECT COUNT(*) FROM players WHERE email LIKE '{email}%'", r => { r.Read(); return r.GetInt64(0); }));
    }

    /// <summary>
    /// The first three names are 6 or 7 characters long, so only their characters can be at fault.
    /// The last two are plain letters, 2 and 21 of them, so only their length can be.
    /// </summary>
    [SkippableTheory]
    [InlineData("alice\n", BackendErrorCode.InvalidParams)]
    [InlineData("no way!", BackendErrorCode.InvalidParams)]
    [InlineData("ünïcode", BackendErrorCode.InvalidParams)]
    [InlineData("ab", BackendErrorCode.InvalidUsername)]
    [InlineData("abcdefghijklmnopqrstu", BackendErrorCode.InvalidUsername)]
    public async Task A_user_name_of_other_characters_fails_the_parameter_check_and_a_wrong_length_is_an_invalid_user_name(string username, BackendErrorCode code)
    {
        // RequireBothUsernameAndEmail is left out here, which is allowed only because both are
        // sent. Without a user name that omission would itself be InvalidParams and blur the
        // result.
        var answer = await Server.PostAsync("RegisterPlayFabUser", new { TitleId = T, Email = BackendServer.NewEmail(), Password = BackendServer.PASSWORD, Username = username });
        answer.AssertError(400, code);
        // The details are checked only for the parameter error; for InvalidUsername the code alone
        // is asserted.
        if (code == BackendErrorCode.InvalidParams)
            Assert.True(answer.Body.GetProperty("errorDetails").TryGetProperty("Username", out _));
    }

    /// <summary>
    /// Each row is a label for the failure message and the name to send. The characters are written
    /// as escapes because many are invisible or would reorder the source line. Some rows are long
    /// enough as sent and fail only on what is left: "  ab  " has 6 characters but 2 once trimmed.
    /// </summary>
    public static TheoryData<string, string> RefusedNames => new()
    {
        { "right-to-left override", "abc\u202Egnp.exe" },
        { "zero-width space", "ad\u200Bmin" },
        { "zero-width joiner", "adm\u200Din" },
        { "byte-order mark", "\uFEFFPlayer1" },
        { "line separator", "top\u2028player" },
        { "paragraph separator", "top\u2029player" },
        { "line feed", "two\nlines" },
        { "tab", "tab\tbed" },
        { "blanks only", "     " },
        { "no-break spaces only", "\u00A0\u00A0\u00A0\u00A0" },
        { "ideographic spaces only", "\u3000\u3000\u3000" },
        { "a stack of combining marks", "Z\u0351\u0352\u0353\u0354\u0355" },
        { "combining marks only", "\u0301\u0301\u0301" },
        { "private use", "abc\uE000def" },
        { "unassigned code point", "abc\u0378def" },
        { "too short once trimmed", "  ab  " },
        { "Hangul fillers only", "\u3164\u3164\u3164" },
        { "Hangul choseong and jungseong fillers", "\u115F\u1160\u115F\u1160" },
        { "halfwidth Hangul fillers", "\uFFA0\uFFA0\uFFA0" },
        { "braille blanks only", "\u2800\u2800\u2800" },
        { "a filler among letters", "ab\u3164cd" },
        { "no letter or digit", "!!! ... !!!" },
    };

    [SkippableTheory]
    [MemberData(nameof(RefusedNames))]
    public async Task A_display_name_that_hides_or_disguises_text_is_refused(string why, string name)
    {
        // A player registered without a display name starts with none stored, so a null afterwards
        // shows that the refused name was not written.
        var (playerId, ticket) = await Server.RegisterAsync();

        var answer = await Server.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = name }, ticket);

        answer.AssertError(400, BackendErrorCode.InvalidParams);
        // The label is passed as the assertion message, since the name itself may print as
        // nothing.
        Assert.True(answer.Body.GetProperty("errorDetails").TryGetProperty("DisplayName", out _), why);
        Assert.Null(await StoredName(playerId));
        (await Server.PostAsync("RegisterPlayFabUser", new { TitleId = T, Email = BackendServer.NewEmail(), Password = BackendServer.PASSWORD, RequireBothUsernameAndEmail = false, DisplayName = name }))
            .AssertError(400, BackendErrorCode.InvalidParams);
    }

    /// <summary>
    /// Each row is the name sent and the name expected back. "Jose" plus U+0301 is five code points
    /// and comes back as four, with U+00E9 at the end. The Devanagari row keeps its combining
    /// signs, so a mark is no reason for refusal in itself, and blanks inside a name stay.
    /// </summary>
    public static TheoryData<string, string> KeptNames => new()
    {
        { "Player1234", "Player1234" },
        { "  Player5678  ", "Player5678" },
        { "Jose\u0301", "Jos\u00E9" },
        { "Ame\u0301lie Poulain", "Am\u00E9lie Poulain" },
        { "\u0928\u092E\u0938\u094D\u0924\u0947", "\u0928\u092E\u0938\u094D\u0924\u0947" },
        { "\u5C0F\u6797 \u82B1\u5B50", "\u5C0F\u6797 \u82B1\u5B50" },
        { "rocket \U0001F680 ace", "rocket \U0001F680 ace" },
    };

    [SkippableTheory]
    [MemberData(nameof(KeptNames))]
    public async Task A_display_name_is_stored_trimmed_and_composed(string sent, string stored)
    {
        var (playerId, ticket) = await Server.RegisterAsync();

        var answer = await Server.PostAsync("UpdateUserTitleDisplayName", new { DisplayName = sent }, ticket);

        Assert.Equal(200, answer.Status);
        // The answer and the database are compared separately, so a server that echoes the tidy
        // form but stores the raw one fails.
        Assert.Equal(stored, answer.Data.GetProperty("DisplayName").GetString());
        Assert.Equal(stored, await StoredName(playerId));
    }

    /// <summary>
    /// The rows differ in letter case or by a trailing blank, so a comparison that ignores case or
    /// trims would accept one. The address has no account, yet the expected code is InvalidTitleId
    /// and not InvalidEmailOrPassword: the title is judged first.
    /// </summary>
    [SkippableTheory]
    [InlineData("b0a7")]
    [InlineData("B0A7 ")]
    [InlineData("B0a7")]
    public async Task A_title_id_must_match_exactly(string titleId) =>
        (await Server.PostAsync("LoginWithEmailAddress", new { TitleId = titleId, Email = BackendServer.NewEmail(), Password = BackendServer.PASSWORD }))
            .AssertError(400, BackendErrorCode.InvalidTitleId);

    [SkippableFact]
    public async Task A_body_over_the_limit_is_PayloadTooLarge_in_the_envelope()
    {
        // The body is 9008 bytes, 9000 of them filler. It has no TitleId, so a server that read
        // and checked it would answer 400 InvalidParams instead of 413.
        var answer = await Server.PostAsync("RegisterPlayFabUser", "{\"x\":\"" + new string('x', 9000) + "\"}");
        answer.AssertError(413, BackendErrorCode.InvalidRequest);
        Assert.Equal("PayloadTooLarge", answer.Body.GetProperty("status").GetString());
    }

    /// <summary>
    /// Each row is an operation, a raw body and the one key expected in errorDetails. Fields sent
    /// in lower case must still come back in the contract's spelling, a fault inside a list or map
    /// is reported under the outer field, and a body that is no object at all is reported as "$".
    /// </summary>
    public static TheoryData<string, string, string> DetailKeys => new()
    {
        { "UpdatePlayerStatistics", """{"statistics":[{"statisticname":"quorrin","value":"7"}]}""", "Statistics" },
        { "UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"quorrin","Value":1.5}]}""", "Statistics" },
        { "UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"quorrin"}]}""", "Statistics" },
        { "UpdatePlayerStatistics", """{"Statistics":[{"StatisticName":"","Value":1}]}""", "Statistics" },
        { "UpdatePlayerStatistics", """{"Statistics":[null]}""", "Statistics" },
        { "UpdateUserData", """{"data":{"k":7}}""", "Data" },
        { "UpdateUserData", """{"Data":{"!k":"v"}}""", "Data" },
        { "UpdateUserData", """{"KeysToRemove":["!k"]}""", "KeysToRemove" },
        { "UpdateUserTitleDisplayName", """{"displayname":7}""", "DisplayName" },
        { "GetLeaderboard", """{"statisticName":"quorrin","startPosition":"0"}""", "StartPosition" },
        { "UpdateAvatarUrl", "[]", "$" },
    };

    [SkippableTheory]
    [MemberData(nameof(DetailKeys))]
    public async Task Error_details_name_the_request_field_as_the_contract_spells_it(string operation, string body, string key)
    {
        var (_, ticket) = await Server.RegisterAsync();
        var answer = await Server.PostAsync(operation, body, ticket);
        answer.AssertError(400, BackendErrorCode.InvalidParams);
        // The whole list of keys is compared, so an extra key fails the test as well as a missing
        // or misspelt one.
        Assert.Equal([key], answer.Body.GetProperty("errorDetails").EnumerateObject().Select(p => p.Name));
    }

    /// <summary>
    /// Reads the column straight from the database and turns SQL NULL into null, so "no name" can
    /// be told from an empty one. The player's row must exist, as there is no value to read
    /// otherwise.
    /// </summary>
    private Task<string?> StoredName(string playerId) =>
        Server.QueryAsync($"SELECT display_name FROM players WHERE id = '{playerId}'", r => { r.Read(); return r.IsDBNull(0) ? null : r.GetString(0); });
}
