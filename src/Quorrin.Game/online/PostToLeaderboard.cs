using Quorrin.Engine;
using Quorrin.Game.Run.Recording;

namespace Quorrin.Game.Online;

/// <summary>Posts a completed level to the leaderboard's statistic, when the backend client is logged in; with our own
/// server the run that won it goes instead, once its scene ends (so the win's own frames stay free of the copying).</summary>
public sealed class PostToLeaderboard : Component
{
    /// <summary>Sends the score, catching the board up when it is behind; <paramref name="refresh"/> has no effect.</summary>
    public void PostValueOnLeaderboard(int score, bool refresh)
    {
        var statistic = World.Services.Get<LevelStatistic>();
        if (!statistic.SendsRuns)
            statistic.Post(score);
        else if (FindObjectOfType<RunRecorder>() is { } recorder)
            recorder.SendWhenOver(statistic);
    }
}
