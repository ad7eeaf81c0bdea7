using Quorrin.Backend.Api;
using Quorrin.Backend.Security;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Endpoints;

/// <summary>E-mail accounts: registration, login and the recovery mail.</summary>
internal sealed class AccountEndpoints(IStorage storage, PlayerStore players, SessionStore sessions, PasswordHasher hasher,
    LoginLockout lockout, OutboxStore outbox, RecoveryMailLimits mailLimits, DisplayNameRules names)
{
    public void Map(IEndpointRouteBuilder routes)
    {
        routes.MapOperation<RegisterPlayFabUserRequest, RegisterPlayFabUserResult>("RegisterPlayFabUser", Access.Title, RegisterAsync);
        routes.MapOperation<LoginWithEmailAddressRequest, LoginResult>("LoginWithEmailAddress", Access.Title, LoginAsync);
        routes.MapOperation<SendAccountRecoveryEmailRequest, EmptyResult>("SendAccountRecoveryEmail", Access.Title, SendRecoveryAsync);
    }

    private async Task<RegisterPlayFabUserResult> RegisterAsync(RegisterPlayFabUserRequest request, CallContext call)
    {
        var email = Validate.Email(request.Email);
        var password = Validate.Password(request.Password);
        var username = request.Username is null ? null : Validate.Username(request.Username);
        if (username is null && request.RequireBothUsernameAndEmail != false)
            throw new ApiException(ApiError.InvalidParams("Username", "A Username is required unless RequireBothUsernameAndEmail is false."));
        var displayName = request.DisplayName is null ? null : names.Check(request.DisplayName);
        var hash = await hasher.HashAsync(password, call.ClientAddress);
        var session = await storage.WriteAsync(async scope =>
        {
            var playerId = await players.CreateEmailAccountAsync(scope, email, username, hash, displayName);
            // The address the account was made from is its owner's, so guesses from elsewhere cannot lock them out of it.
            await lockout.SucceededAsync(scope, email, call.ClientAddress);
            return await sessions.IssueAsync(scope, playerId);
        });
        sessions.Remember(session);
        return new RegisterPlayFabUserResult(session.PlayerId, session.Ticket, username);
    }

    private async Task<LoginResult> LoginAsync(LoginWithEmailAddressRequest request, CallContext call)
    {
        var email = Validate.Email(request.Email);
        var password = Validate.Password(request.Password);
        // The hashing budget first: a login it refuses runs no check, so it is not counted and writes nothing. Then the
        // check is counted before the hash, for unknown addresses as for real ones, so the limit holds under any
        // concurrency and the answers (code and time) do not tell which addresses have accounts.
        EmailAccount? account;
        using (var permit = await hasher.ReserveAsync(call.ClientAddress))
        {
            await lockout.AdmitAsync(email, call.ClientAddress);
            account = await players.FindByEmailAsync(email);
            if (!await permit.VerifyAsync(password, account?.PasswordHash) || account is null)
                throw new ApiException(ApiError.BadRequest(ApiErrorCode.InvalidEmailOrPassword, "Invalid email address or password"));
        }
        var session = await storage.WriteAsync(async scope =>
        {
            await lockout.SucceededAsync(scope, email, call.ClientAddress);
            return await sessions.IssueAsync(scope, account.PlayerId);
        });
        sessions.Remember(session);
        return LoginResults.Of(session, newlyCreated: false);
    }

    private async Task<EmptyResult> SendRecoveryAsync(SendAccountRecoveryEmailRequest request, CallContext call)
    {
        var email = Validate.Email(request.Email);
        // One answer whether or not the address has an account, so the call tells nobody which addresses do: every call
        // counts against its sender and against the address typed, and a mail is stored only for an account's address.
        await storage.WriteAsync(async scope => { await mailLimits.TakeSenderAsync(scope, call.ClientAddress); return true; });
        var account = await players.FindByEmailAsync(email);
        await storage.WriteAsync(async scope =>
        {
            await mailLimits.TakeRecipientAsync(scope, email);
            if (account is not null)
                await outbox.AddAsync(scope, email, "Quorrin account recovery",
                    "Someone asked to recover the Quorrin account of this address. If it was you, reply to this mail and support will help you set a new password. If not, you can ignore it.");
            return true;
        });
        return new EmptyResult();
    }
}

internal static class LoginResults
{
    /// <summary>A login's result; the last login time is the one before this login, or the zero date for a first login.</summary>
    public static LoginResult Of(IssuedSession session, bool newlyCreated) =>
        new(session.PlayerId, session.Ticket, newlyCreated,
            session.PreviousLogin?.UtcDateTime ?? DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc));
}
