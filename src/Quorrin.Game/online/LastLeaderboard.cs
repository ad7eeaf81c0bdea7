using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>
/// The last leaderboard fetched in this run of the game, and when on the real-time clock: shown while the board
/// cannot be reached. It outlives the menu scene, as the login does.
/// </summary>
public static class LastLeaderboard
{
    public static GetLeaderboardResult? Board { get; private set; }
    public static double FetchedAt { get; private set; }

    public static void Keep(GetLeaderboardResult board, double fetchedAt) => (Board, FetchedAt) = (board, fetchedAt);

    /// <summary>As at the start of the application.</summary>
    public static void Forget() => (Board, FetchedAt) = (null, 0);
}
