using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>The leaderboard's statistic: a completed level's number is posted to it while the client is logged in.</summary>
public static class LevelStatistic
{
    public const string NAME = "quorrin";

    /// <summary>Sends the score as it is; <paramref name="posted"/> runs once the service has it.</summary>
    public static void Post(IBackendClient backend, ILog log, int score, Action? posted = null)
    {
        if (!backend.IsClientLoggedIn())
            return;
        var request = new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = NAME, Value = score }] };
        backend.UpdatePlayerStatistics(request,
            _ =>
            {
                log.Info("Score Posted");
                posted?.Invoke();
            },
            error => log.Error(error.GenerateErrorReport()));
    }
}
