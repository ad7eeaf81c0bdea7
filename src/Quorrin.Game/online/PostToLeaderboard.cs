using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>Posts a completed level to the leaderboard's statistic, when the backend client is logged in.</summary>
public sealed class PostToLeaderboard : Component
{
    public const string STATISTIC_NAME = "quorrin";

    /// <summary>Sends the score as it is; <paramref name="refresh"/> has no effect.</summary>
    public void PostValueOnLeaderboard(int score, bool refresh)
    {
        var backend = World.Services.Get<IBackendClient>();
        if (!backend.IsClientLoggedIn())
            return;
        var request = new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = STATISTIC_NAME, Value = score }],
        };
        backend.UpdatePlayerStatistics(request,
            _ => Log.Info("Score Posted"),
            error => Log.Error(error.GenerateErrorReport()));
    }
}
