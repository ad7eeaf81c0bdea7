using Quorrin.Game.Progression;

namespace Quorrin.Game.Online;

/// <summary>The leaderboard panel with the top 20 entries; nameless entries and empty rows show "Player".</summary>
public sealed partial class PlayFabManager
{
    private const int LEADERBOARD_ENTRIES = 20;
    private const string CLICK_SOUND = "Button";

    /// <summary>Opens logged in or not; offline it shows the last board fetched, or that the board cannot be reached.</summary>
    public override void ShowLeaderboard()
    {
        OpenLeaderboard(LEADERBOARD_ENTRIES);
        this.PlaySound(CLICK_SOUND);
    }

    private protected override string UnnamedContestant(int rank) => CONTESTANT;
    private protected override string ScoreText(string digits) => digits;
    private protected override string EmptyScoreText => "0";
}
