/*
 * Answers the game's backend calls inside the call itself, so a test sees the result without
 * stepping frames or waiting for a server. Statistic posts and cloud script calls are stored in
 * lists and then passed to one of the two callbacks, chosen by FailWith. The account, leaderboard
 * and user data calls throw instead, so a test that reaches one of them stops there.
 */
using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Support;

/// <summary>A logged-in backend that keeps every statistic post and answers it at once with success, or with the given error.</summary>
public sealed class RecordingBackend : IBackendClient
{
    /// <summary>
    /// Only IsClientLoggedIn reads this; with false, a post that is made anyway is still recorded
    /// and answered.
    /// </summary>
    public bool LoggedIn { get; set; } = true;
    /// <summary>
    /// Read anew at each call, so a test can fail one call and let the next succeed; it stays in
    /// force until set back to null.
    /// </summary>
    public BackendError? FailWith { get; set; }
    public List<UpdatePlayerStatisticsRequest> StatisticPosts { get; } = new();
    public List<ExecuteCloudScriptRequest> FunctionCalls { get; } = new();

    public string TitleId { get; set; } = "TEST";
    public bool IsClientLoggedIn() => LoggedIn;

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError)
    {
        // Recorded before the answer, so failed posts count too, and a callback that reads the
        // list or posts again already finds this one in it.
        StatisticPosts.Add(request);
        if (FailWith is { } error)
            onError(error);
        else
            onSuccess(new UpdatePlayerStatisticsResult());
    }

    /// <summary>Answers every function call as the server takes a run: accepted, or with <see cref="FailWith"/>.</summary>
    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError)
    {
        // The Value sent back is the list's count with this call included: the first call gets 1,
        // the second 2. A failed call is counted as well, so a failure followed by a success
        // answers 2.
        FunctionCalls.Add(request);
        if (FailWith is { } error)
            onError(error);
        else
            onSuccess(new ExecuteCloudScriptResult
            {
                FunctionName = request.FunctionName,
                FunctionResult = System.Text.Json.JsonSerializer.SerializeToElement(new { Accepted = true, Value = FunctionCalls.Count }),
            });
    }

    /// <summary>
    /// This and the calls below throw straight to the caller; neither callback runs.
    /// </summary>
    public void RegisterPlayFabUser(RegisterPlayFabUserRequest request, Action<RegisterPlayFabUserResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void LoginWithFacebook(LoginWithFacebookRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void GetPlayerStatistics(GetPlayerStatisticsRequest request, Action<GetPlayerStatisticsResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void UpdateAvatarUrl(UpdateAvatarUrlRequest request, Action<EmptyResponse> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
    public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action<SendAccountRecoveryEmailResult> onSuccess, Action<BackendError> onError) => throw new NotSupportedException();
}
