using Quorrin.Engine;

namespace Quorrin.Game.Online;

/// <summary>Posts a completed level to the leaderboard's statistic, when the backend client is logged in.</summary>
public sealed class PostToLeaderboard : Component
{
    /// <summary>Sends the score, catching the board up when it is behind; <paramref name="refresh"/> has no effect.</summary>
    public void PostValueOnLeaderboard(int score, bool refresh) => World.Services.Get<LevelStatistic>().Post(score);
}
