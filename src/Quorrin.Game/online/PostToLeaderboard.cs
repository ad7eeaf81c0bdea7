using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>Posts a completed level to the leaderboard's statistic, when the backend client is logged in.</summary>
public sealed class PostToLeaderboard : Component
{
    /// <summary>Sends the score as it is; <paramref name="refresh"/> has no effect.</summary>
    public void PostValueOnLeaderboard(int score, bool refresh) => LevelStatistic.Post(World.Services.Get<IBackendClient>(), Log, score);
}
