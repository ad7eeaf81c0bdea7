using Quorrin.Game.Progression;

namespace Quorrin.Game.Online;

/// <summary>The leaderboard panel with the top 20 entries; nameless entries and empty rows show "Player".</summary>
public sealed partial class PlayFabManager
{
    private const int LEADERBOARD_ENTRIES = 20;
    private const string CLICK_SOUND = "Button";

    /// <summary>Nothing happens before a login, not even the click.</summary>
    public override void ShowLeaderboard()
    {
        if (!IsLoggedIn)
            return;
        ShowLeaderboardPanel();
        this.PlaySound(CLICK_SOUND);
        FetchLeaderboard(LEADERBOARD_ENTRIES);
    }

    private protected override string UnnamedContestant(int rank) => CONTESTANT;
    private protected override string ScoreText(string digits) => digits;
    private protected override string EmptyScoreText => "0";
}
