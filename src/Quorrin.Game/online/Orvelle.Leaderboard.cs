using System.Globalization;
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;

namespace Quorrin.Game.Online;

/// <summary>The leaderboard panel with the top 10 entries, the score posting and its test control.</summary>
public sealed partial class Orvelle
{
    public const int LEADERBOARD_ENTRIES = 10;
    public const string SCORE_TEXT = "{0} Score";
    public const string EMPTY_SCORE = "00000 Score";
    private const string CLICK_SOUND = "button";

    /// <summary>Posts the typed number, then shows the leaderboard; a text that is not a whole number posts nothing.</summary>
    public void PostScoreTest(string t)
    {
        if (int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var score))
            PostValueOnLeaderboard(score, true);
        else
            Log.Warning($"PostScoreTest: '{t}' is not a whole number; nothing is posted");
    }

    public void PostValueOnLeaderboard(int score, bool refresh) => World.Services.Get<LevelStatistic>().Post(score, refresh ? ShowLeaderboard : null);

    /// <summary>Clicks first; then opens the panel, logged in or not, and fetches the entries again.</summary>
    public override void ShowLeaderboard()
    {
        this.PlaySound(CLICK_SOUND);
        OpenLeaderboard(LEADERBOARD_ENTRIES);
    }

    private protected override string UnnamedContestant(int rank) => string.Format(CultureInfo.InvariantCulture, CONTESTANT, DecimalText.Of(rank));
    private protected override string ScoreText(string digits) => string.Format(CultureInfo.InvariantCulture, SCORE_TEXT, digits);
    private protected override string EmptyScoreText => EMPTY_SCORE;
}
