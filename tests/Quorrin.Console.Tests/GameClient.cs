/*
 * Turns the game's callback-style backend client into awaitable calls, so a test can act as a
 * player against a running server. Each request goes through Call, which completes a task from
 * whichever callback answers. The requests for the display name and the level carry no player id,
 * so RegisterAsync has to come first on the same instance.
 */
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Services.Backend;

namespace Quorrin.Console.Tests;

/// <summary>The game's own backend client, each call awaited: what a player's game sends and sees.</summary>
public sealed class GameClient : IDisposable
{
    private readonly HttpBackendClient _client;

    public GameClient(Uri server) =>
        _client = new HttpBackendClient(new BackendClientOptions { BaseAddress = server, TitleId = ConsoleSite.TITLE_ID, Timeout = TimeSpan.FromSeconds(10) }, new Inline());

    public async Task<string> RegisterAsync(string displayName)
    {
        // The random address lets many players register on one server without colliding.
        var result = await Call<RegisterPlayFabUserResult>((ok, fail) => _client.RegisterPlayFabUser(new RegisterPlayFabUserRequest
        {
            TitleId = ConsoleSite.TITLE_ID,
            Email = Guid.NewGuid().ToString("N")[..12] + "@console-test.com",
            Password = "Secret123",
            RequireBothUsernameAndEmail = false,
        }, ok, fail));
        // Awaited before the id is returned, so the caller never holds a player whose name is
        // still on its way.
        await Call<UpdateUserTitleDisplayNameResult>((ok, fail) => _client.UpdateUserTitleDisplayName(new UpdateUserTitleDisplayNameRequest { DisplayName = displayName }, ok, fail));
        return result.PlayFabId;
    }

    public Task PostLevelAsync(int level) => Call<UpdatePlayerStatisticsResult>((ok, fail) => _client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
    {
        Statistics = [new StatisticUpdate { StatisticName = "quorrin", Value = level }],
    }, ok, fail));

    public async Task<List<string>> LeaderboardAsync()
    {
        var result = await Call<GetLeaderboardResult>((ok, fail) => _client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = "quorrin", MaxResultsCount = 100 }, ok, fail));
        return result.Leaderboard.Select(e => e.PlayFabId!).ToList();
    }

    public void Dispose() => _client.Dispose();

    private static Task<T> Call<T>(Action<Action<T>, Action<BackendError>> call)
    {
        // Inline runs callbacks on the thread that posts them; without this option the awaiting
        // test could resume inside the client's own callback.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A failure surfaces at the caller's await as an InvalidOperationException with the
        // backend's code and message. TrySet ignores a second answer instead of throwing.
        call(result => done.TrySetResult(result), error => done.TrySetException(new InvalidOperationException($"{error.Error}: {error.ErrorMessage}")));
        return done.Task;
    }

    /// <summary>The answers run where they arrive; the test awaits them instead of a frame loop.</summary>
    private sealed class Inline : IMainThread
    {
        public void Post(Action action) => action();
    }
}
