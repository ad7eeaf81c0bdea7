/*
 * Asks for recovery mails over the API and then reads the outbox table with SQL, so that the
 * answer and what was really stored are checked separately. The first class shares one server per
 * provider through a fixture and tells its rows apart by recipient. The limit tests start a server
 * of their own each, because they need different caps and some count the whole outbox. Asking for
 * an address without an account is answered like any other request and spends the sender's
 * allowance, but stores no mail.
 */
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests.Security;

/// <summary>Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class RecoveryMailTests(ServerFixture fixture)
{
    /// <summary>
    /// xUnit does not run the abstract base itself; this class inherits its tests, and the class
    /// fixture gives them one server for the whole run of the class.
    /// </summary>
    public sealed class OnSqlite(SqliteServerFixture fixture) : RecoveryMailTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture fixture) : RecoveryMailTests(fixture), IClassFixture<PostgresServerFixture>;

    /// <summary>
    /// Shared by the tests of one provider, so a test must use an address of its own and must not
    /// count on an empty outbox.
    /// </summary>
    private BackendServer Server => fixture.Server;

    [SkippableFact]
    public async Task The_recovery_mail_for_an_account_goes_to_the_outbox()
    {
        var email = BackendServer.NewEmail();
        await Server.RegisterAsync(email);
        using var client = Server.NewClient();

        // Goes through the game's client rather than a plain post; its success and failure
        // callbacks are turned into one result to await, and Ok is set when the call succeeded.
        var sent = await ClientCall.Run<SendAccountRecoveryEmailResult>(Server.MainThread, (ok, fail) =>
            client.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { Email = email }, ok, fail));

        Assert.NotNull(sent.Ok);
        var mails = await Server.QueryAsync($"SELECT subject FROM outbox WHERE recipient = '{email}'",
            r => { var n = new List<string>(); while (r.Read()) n.Add(r.GetString(0)); return n; });
        // Comparing the whole list also proves that one call stored exactly one mail.
        Assert.Equal(["Quorrin account recovery"], mails);
    }

    [SkippableTheory]
    [InlineData("nobody-has-this@quorrin-test.com", 200)]
    [InlineData("not an address", 400)]
    public async Task No_mail_without_an_account_of_that_address(string email, int status)
    {
        // A well-formed address nobody has gets 200, so the answer does not reveal whether an
        // account exists; a malformed one is refused with 400. Neither may leave a row.
        var answer = await Server.PostAsync("SendAccountRecoveryEmail", new { TitleId = BackendServer.TITLE_ID, Email = email });
        if (status == 200)
            Assert.Equal(200, answer.Status);
        else
            answer.AssertError(400, BackendErrorCode.InvalidEmailAddress);
        Assert.Equal(0L, await Server.QueryAsync($"SELECT COUNT(*) FROM outbox WHERE recipient = '{email}'", r => { r.Read(); return r.GetInt64(0); }));
    }
}

/// <summary>Recovery mail under a flood: capped per recipient and per sending address, and a refused call stores nothing.
/// Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class RecoveryMailLimitTests(StorageKind storage)
{
    public sealed class OnSqlite() : RecoveryMailLimitTests(StorageKind.Sqlite);

    public sealed class OnPostgres() : RecoveryMailLimitTests(StorageKind.Postgres);

    private static object Ask(string email) => new { TitleId = BackendServer.TITLE_ID, Email = email };

    /// <summary>
    /// Without a recipient it counts the whole outbox, which is meaningful because the server
    /// belongs to one test. Convert accepts whichever integer type the provider returns for COUNT.
    /// </summary>
    private static Task<long> Mails(BackendServer server, string? recipient = null) =>
        server.QueryAsync("SELECT COUNT(*) FROM outbox" + (recipient is null ? "" : $" WHERE recipient = '{recipient}'"), r => { r.Read(); return Convert.ToInt64(r.GetValue(0)); });

    [SkippableFact]
    public async Task Six_hundred_calls_for_one_address_store_only_the_recipients_few_mails()
    {
        // The sender's cap of 1000 lies above the 600 calls, so the refusals can come from the
        // recipient's cap of three.
        await using var server = await BackendServer.StartAsync(storage, o => o.RecoveryMail = new() { PerRecipient = 3, PerSender = 1000 });
        var email = BackendServer.NewEmail();
        await server.RegisterAsync(email);

        // The calls run in parallel on purpose: if checking the cap and taking a place in it were
        // separate steps, several calls could pass on the same count and more than three mails
        // would be stored.
        var answers = await Task.WhenAll(Enumerable.Range(0, 600).Select(_ => server.PostAsync("SendAccountRecoveryEmail", Ask(email))));

        Assert.Equal(3, answers.Count(a => a.Status == 200));
        Assert.All(answers.Where(a => a.Status != 200), a =>
        {
            a.AssertError(429, BackendErrorCode.APIClientRequestRateLimitExceeded);
            Assert.True(a.Response.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        });
        Assert.Equal(3L, await Mails(server, email));

        // Moves the server's clock past an hour, after which the same recipient is served again
        // without real waiting.
        server.Time.Advance(TimeSpan.FromMinutes(61));
        Assert.Equal(200, (await server.PostAsync("SendAccountRecoveryEmail", Ask(email))).Status);
    }

    [SkippableFact]
    public async Task One_sender_asking_for_many_addresses_is_stopped_whether_they_have_accounts_or_not()
    {
        await using var server = await BackendServer.StartAsync(storage, o => o.RecoveryMail = new() { PerRecipient = 3, PerSender = 5 });
        var emails = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            emails.Add(BackendServer.NewEmail());
            await server.RegisterAsync(emails[^1]);
        }

        // An address without an account uses up one of the sender's five calls, which leaves four
        // for the eight registered addresses.
        Assert.Equal(200, (await server.PostAsync("SendAccountRecoveryEmail", Ask(BackendServer.NewEmail()))).Status);
        var answers = new List<RawAnswer>();
        foreach (var email in emails)
            answers.Add(await server.PostAsync("SendAccountRecoveryEmail", Ask(email)));

        // Each registered address is asked for once, far from its own cap of three, so the change
        // to 429 after four answers is the sender's cap at work.
        Assert.Equal(Enumerable.Repeat(200, 4).Concat(Enumerable.Repeat(429, 4)), answers.Select(a => a.Status));
        // Five calls were answered with 200 but four mails exist: the one for the unknown address
        // stored nothing.
        Assert.Equal(4L, await Mails(server));
    }

    [SkippableFact]
    public async Task An_address_without_an_account_gets_exactly_the_answers_of_one_with()
    {
        await using var server = await BackendServer.StartAsync(storage, o => o.RecoveryMail = new() { PerRecipient = 3, PerSender = 1000 });
        var real = BackendServer.NewEmail();
        await server.RegisterAsync(real);

        // Asks five times in a row and keeps the status and error name of each answer; the name is
        // null when the body has no error property.
        async Task<List<(int, string?)>> Asks(string email)
        {
            var answers = new List<(int, string?)>();
            for (var i = 0; i < 5; i++)
            {
                var answer = await server.PostAsync("SendAccountRecoveryEmail", Ask(email));
                answers.Add((answer.Status, answer.Body.TryGetProperty("error", out var error) ? error.GetString() : null));
            }
            return answers;
        }

        var forReal = await Asks(real);
        var forUnknown = await Asks(BackendServer.NewEmail());

        // Equal sequences mean that even the point where the limit sets in does not tell a known
        // address from an unknown one.
        Assert.Equal(forReal, forUnknown);
        Assert.Equal([(200, null), (200, null), (200, null), (429, "APIClientRequestRateLimitExceeded"), (429, "APIClientRequestRateLimitExceeded")], forReal);
        // Counts the whole outbox: the three mails of the real account, and none for the three
        // accepted calls of the unknown address.
        Assert.Equal(3L, await Mails(server));
    }
}
