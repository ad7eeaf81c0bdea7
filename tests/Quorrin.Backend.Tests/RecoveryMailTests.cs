using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;
using Quorrin.Game.Platform;

namespace Quorrin.Backend.Tests;

/// <summary>Runs on each provider: the nested classes are the rows of the table.</summary>
public abstract class RecoveryMailTests(ServerFixture fixture)
{
    public sealed class OnSqlite(SqliteServerFixture fixture) : RecoveryMailTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgres(PostgresServerFixture fixture) : RecoveryMailTests(fixture), IClassFixture<PostgresServerFixture>;

    private BackendServer Server => fixture.Server;

    [SkippableFact]
    public async Task The_recovery_mail_for_an_account_goes_to_the_outbox()
    {
        var email = BackendServer.NewEmail();
        await Server.RegisterAsync(email);
        using var client = Server.NewClient();

        var sent = await ClientCall.Run<SendAccountRecoveryEmailResult>(Server.MainThread, (ok, fail) =>
            client.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { Email = email }, ok, fail));

        Assert.NotNull(sent.Ok);
        var mails = await Server.QueryAsync($"SELECT subject FROM outbox WHERE recipient = '{email}'",
            r => { var n = new List<string>(); while (r.Read()) n.Add(r.GetString(0)); return n; });
        Assert.Equal(["Quorrin account recovery"], mails);
    }

    [SkippableTheory]
    [InlineData("nobody-has-this@quorrin-test.com", BackendErrorCode.AccountNotFound)]
    [InlineData("not an address", BackendErrorCode.InvalidEmailAddress)]
    public async Task No_mail_without_an_account_of_that_address(string email, BackendErrorCode code)
    {
        (await Server.PostAsync("SendAccountRecoveryEmail", new { TitleId = BackendServer.TITLE_ID, Email = email })).AssertError(400, code);
        Assert.Equal(0L, await Server.QueryAsync($"SELECT COUNT(*) FROM outbox WHERE recipient = '{email}'", r => { r.Read(); return r.GetInt64(0); }));
    }
}
