/*
 * Wraps a backend client so that tests can see and steer its traffic. Each interface method hands
 * its request and callbacks to Observe, which records the call, sends it on or answers it with a
 * planned failure, and passes the answer through Arrive. There the answer is either run or kept
 * until Release. InFlight rises on sending and falls on arrival, and the rigs step frames until it
 * is zero.
 */
using System.Runtime.CompilerServices;
using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Online;

/// <summary>
/// Sits between the game and a real backend client: records every call and its answer, and can make one
/// operation fail (answers the real server cannot be made to give) or hold its answers back until released.
/// Everything runs on the world's main thread, as the client's callbacks do.
/// </summary>
public sealed class ObservedBackend : IBackendClient
{
    private readonly IBackendClient _inner;
    private readonly IMainThread _mainThread;
    /// <summary>
    /// Holds one failure per operation; a second Fail for the same operation replaces the first.
    /// </summary>
    private readonly Dictionary<string, BackendError> _failures = new();
    private readonly HashSet<string> _held = new();
    /// <summary>
    /// Kept in order of arrival, which is the order in which Release hands them on.
    /// </summary>
    private readonly List<(string Operation, Action Answer)> _heldAnswers = new();

    public ObservedBackend(IBackendClient inner, IMainThread mainThread)
    {
        _inner = inner;
        _mainThread = mainThread;
    }

    /// <summary>
    /// Filled when a call is sent, so it also holds calls that are answered by a planned failure
    /// and never reach the server.
    /// </summary>
    public List<(string Operation, object Request)> Calls { get; } = new();
    /// <summary>
    /// Filled when the error is handed to the game, so a held error appears only after its release.
    /// </summary>
    public List<(string Operation, BackendError Error)> Errors { get; } = new();

    /// <summary>Calls sent whose answer has not reached the game yet (held answers not counted).</summary>
    public int InFlight { get; private set; }

    public int Count(string operation) => Calls.Count(c => c.Operation == operation);

    /// <summary>
    /// Picks by request type and keeps the order of sending, so an index taken from Count fits when
    /// the type belongs to that one operation.
    /// </summary>
    public List<T> Requests<T>() => Calls.Select(c => c.Request).OfType<T>().ToList();

    /// <summary>Every later call of the operation fails with this error, without reaching the server.</summary>
    public void Fail(string operation, string error, string message, int code = 1, int? retryAfterSeconds = null) =>
        _failures[operation] = new BackendError
        {
            Error = error,
            ErrorCode = code,
            ErrorMessage = message,
            ApiEndpoint = "/Client/" + operation,
            RetryAfterSeconds = retryAfterSeconds,
        };

    /// <summary>Calls of the operation reach the server again.</summary>
    public void Heal(string operation) => _failures.Remove(operation);

    /// <summary>
    /// Looked up when an answer arrives, so it also catches the answers of calls already under way.
    /// </summary>
    public void Hold(string operation) => _held.Add(operation);

    /// <summary>
    /// Lifts the hold first, so answers arriving from now on pass straight through, then hands the
    /// kept ones to the main thread. They left InFlight when they arrived, so waiting for zero does
    /// not wait for them.
    /// </summary>
    public void Release(string operation)
    {
        _held.Remove(operation);
        // ToList takes a copy, because the loop removes entries from the list it would otherwise
        // be walking.
        foreach (var (held, answer) in _heldAnswers.Where(a => a.Operation == operation).ToList())
        {
            _heldAnswers.Remove((held, answer));
            _mainThread.Post(answer);
        }
    }

    public string TitleId { get => _inner.TitleId; set => _inner.TitleId = value; }

    public bool IsClientLoggedIn() => _inner.IsClientLoggedIn();

    /// <summary>
    /// The name of each forwarding method is the operation name that Fail, Hold and Count go by,
    /// since Observe takes it from its caller. Renaming one, or calling Observe through a helper,
    /// would break those matches.
    /// </summary>
    public void RegisterPlayFabUser(RegisterPlayFabUserRequest request, Action<RegisterPlayFabUserResult> onSuccess, Action<BackendError> onError) =>
        Observe(request, onSuccess, onError, _inner.RegisterPlayFabUser);

    public void LoginWithEmailAddress(LoginWithEmailAddressRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Observe(request, onSuccess, onError, _inner.LoginWithEmailAddress);

    public void LoginWithFacebook(LoginWithFacebookRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError) =>
        Observe(request, onSuccess, onError, _inner.LoginWithFacebook);

    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> onSuccess, Action<BackendError> onError) =>
        Observe(request, onSuccess, onError, _inner.UpdateUserTitleDisplayName);

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult> onSuccess, Action<BackendError> onError) =>
        Observe(request, onSuccess, onError, _inner.UpdateUserData);

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess, Action<BackendError> onError) =>
        Observe(request, onSuccess, onError, _inner.UpdatePlayerStatistics);

    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError) =>
        Observe(request, onSuccess, onError, _inner.ExecuteCloudScript);

    public void GetPlayerStatistics(GetPlayerStatisticsRequest request, Action<GetPlayerStatisticsResult> onSuccess, Action<BackendError> onError) =>
        Observe(request, onSuccess, onError, _inner.GetPlayerStatistics);

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Observe(request, onSuccess, onError, _inner.GetLeaderboard);

    public void UpdateAvatarUrl(UpdateAvatarUrlRequest request, Action<EmptyResponse> onSuccess, Action<BackendError> onError) =>
        Observe(request, onSuccess, onError, _inner.UpdateAvatarUrl);

    public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action<SendAccountRecoveryEmailResult> onSuccess, Action<BackendError> onError) =>
        Observe(request, onSuccess, onError, _inner.SendAccountRecoveryEmail);

    /// <summary>Records the call under the name of the operation that forwards it, and routes its answer.</summary>
    private void Observe<TRequest, TResult>(TRequest request, Action<TResult> onSuccess, Action<BackendError> onError,
        Action<TRequest, Action<TResult>, Action<BackendError>> send, [CallerMemberName] string operation = "") where TRequest : notnull
    {
        Calls.Add((operation, request));
        // Raised before sending, so an answer given within the send call itself still finds its
        // own call counted.
        InFlight++;
        void Arrive(Action answer)
        {
            // Lowered before the answer runs. Follow-up calls sent by the answer raise it again
            // before control returns, so a check between frames sees the whole chain as
            // unfinished.
            InFlight--;
            if (_held.Contains(operation))
                _heldAnswers.Add((operation, answer));
            else
                answer();
        }
        void Failed(BackendError error)
        {
            // Recorded before the game's handler runs, so the error is in the list even if the
            // handler throws.
            Errors.Add((operation, error));
            onError(error);
        }
        // Decided at sending: a later Fail does not touch calls under way, and a later Heal does
        // not save one already due to fail.
        if (_failures.TryGetValue(operation, out var failure))
        {
            // Goes through Arrive like a real answer, so a planned failure counts as in flight
            // until it is delivered and can be held as well.
            _mainThread.Post(() => Arrive(() => Failed(failure)));
            return;
        }
        send(request, result => Arrive(() => onSuccess(result)), error => Arrive(() => Failed(error)));
    }
}
