namespace Quorrin.Game.Platform;

/// <summary>
/// The client of the game backend's Client API. Every call is asynchronous: it returns at once and
/// later runs exactly one of its two callbacks, always on the game's main thread. The login is kept
/// by the client instance, so the host creates one instance for the whole process.
/// </summary>
public interface IBackendClient
{
    /// <summary>The title id sent with unauthenticated calls (and, for the hosted service, part of its address).</summary>
    string TitleId { get; set; }

    /// <summary>True once a login or registration has succeeded; stays true until another login replaces it.</summary>
    bool IsClientLoggedIn();

    void RegisterPlayFabUser(RegisterPlayFabUserRequest request, Action<RegisterPlayFabUserResult> onSuccess, Action<BackendError> onError);

    void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError);

    void LoginWithFacebook(LoginWithFacebookRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError);

    void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> onSuccess, Action<BackendError> onError);

    void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError> onError);

    void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError);

    void GetPlayerStatistics(GetPlayerStatisticsRequest request, Action<GetPlayerStatisticsResult> onSuccess, Action<BackendError> onError);

    void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError);

    void UpdateAvatarUrl(UpdateAvatarUrlRequest request, Action<EmptyResponse> onSuccess, Action<BackendError> onError);

    /// <summary>Calls a function of the server (the level-up that carries its run).</summary>
    void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError);

    void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action<SendAccountRecoveryEmailResult> onSuccess, Action<BackendError> onError);
}
