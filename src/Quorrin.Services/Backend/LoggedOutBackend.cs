/*
 * Answers the whole backend interface without any network work: each operation hands its name and
 * error callback to Fail, which builds a NotAuthenticated error and posts the callback to the main
 * thread. Requests are not examined and success callbacks are never run. Because logins fail too,
 * no order of calls can change the logged-in state.
 */
using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Services.Backend;

/// <summary>
/// A backend client that never logs in: every call fails, on the main thread after the call returns,
/// as the service answers a client without a session.
/// </summary>
public sealed class LoggedOutBackend : IBackendClient
{
    private readonly IMainThread _mainThread;

    public LoggedOutBackend(IMainThread mainThread) => _mainThread = mainThread;

    /// <summary>
    /// Can be set as the interface asks, but nothing here reads it, so it has no effect on the
    /// errors.
    /// </summary>
    public string TitleId { get; set; } = "";

    /// <summary>
    /// Constant, in keeping with the login methods below, which cannot produce a session.
    /// </summary>
    public bool IsClientLoggedIn() => false;

    public void RegisterPlayFabUser(RegisterPlayFabUserRequest request, Action<RegisterPlayFabUserResult> onSuccess, Action<BackendError> onError) => Fail("RegisterPlayFabUser", onError);
    /// <summary>
    /// Logins, registration and account recovery need no ticket in HttpBackendClient; here they are
    /// refused like the rest.
    /// </summary>
    public void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) => Fail("LoginWithEmailAddress", onError);
    public void LoginWithFacebook(LoginWithFacebookRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) => Fail("LoginWithFacebook", onError);
    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> onSuccess, Action<BackendError> onError) => Fail("UpdateUserTitleDisplayName", onError);
    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError> onError) => Fail("UpdateUserData", onError);
    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError) => Fail("UpdatePlayerStatistics", onError);
    public void GetPlayerStatistics(GetPlayerStatisticsRequest request, Action<GetPlayerStatisticsResult> onSuccess, Action<BackendError> onError) => Fail("GetPlayerStatistics", onError);
    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) => Fail("GetLeaderboard", onError);
    public void UpdateAvatarUrl(UpdateAvatarUrlRequest request, Action<EmptyResponse> onSuccess, Action<BackendError> onError) => Fail("UpdateAvatarUrl", onError);
    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError) => Fail("ExecuteCloudScript", onError);
    public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action<SendAccountRecoveryEmailResult> onSuccess, Action<BackendError> onError) => Fail("SendAccountRecoveryEmail", onError);

    /// <summary>
    /// The call name must match the operation name HttpBackendClient uses, so that both report the
    /// same endpoint, for example "/Client/GetLeaderboard".
    /// </summary>
    private void Fail(string call, Action<BackendError> onError)
    {
        // Text and number come from the same enum member, so they cannot disagree.
        var error = new BackendError
        {
            Error = nameof(BackendErrorCode.NotAuthenticated),
            ErrorCode = (int)BackendErrorCode.NotAuthenticated,
            ErrorMessage = "This headless run has no backend session.",
            ApiEndpoint = "/Client/" + call,
        };
        // Posted rather than invoked directly, the same route HttpBackendClient takes when it has
        // no ticket.
        _mainThread.Post(() => onError(error));
    }
}
