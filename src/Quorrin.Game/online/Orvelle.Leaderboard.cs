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

    public void PostValueOnLeaderboard(int score, bool refresh)
    {
        if (!IsLoggedIn)
            return;
        var request = new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = LEADERBOARD_STRING, Value = score }] };
        Backend.UpdatePlayerStatistics(request,
            _ =>
            {
                Log.Info("Score Posted");
                if (refresh)
                    ShowLeaderboard();
            },
            error => Log.Error(error.GenerateErrorReport()));
    }

    /// <summary>Clicks first, logged in or not; then opens the panel and fetches the entries again.</summary>
    public void ShowLeaderboard()
    {
        this.PlaySound(CLICK_SOUND);
        if (!IsLoggedIn)
            return;
        leaderboardPanel?.SetActive(true);
        loadingLeaderboard?.SetActive(true);
        var request = new GetLeaderboardRequest
        {
            StatisticName = LEADERBOARD_STRING,
            StartPosition = 0,
            MaxResultsCount = LEADERBOARD_ENTRIES,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowAvatarUrl = true },
        };
        // On failure the loader stays shown and the rows keep what they showed.
        Backend.GetLeaderboard(request, FillLeaderboard, error => Log.Error(error.ErrorMessage));
    }

    /// <summary>Downloads a picture without blocking the game and puts it on row <paramref name="index"/>.</summary>
    public void GetPicRoutine(string url, int index)
    {
        if (World.Services.TryGet<IWebDownloader>() is not { } downloader)
        {
            Log.Warning("No web downloader is installed; avatar pictures are not shown");
            lstLeader[index].SetPicture(defaultAvatar);
            return;
        }
        downloader.DownloadImage(url, (image, error) =>
        {
            if (image is null)
            {
                Log.Warning($"Avatar of leaderboard row {index + 1} not shown: {error}");
                lstLeader[index].SetPicture(defaultAvatar);
            }
            else if (image.Width == 8 && image.Height == 8)
                lstLeader[index].SetPicture(defaultAvatar); // the size of a "no picture" placeholder
            else
                lstLeader[index].SetPicture(new Sprite(url, image.Width, image.Height, image.Encoded) { Pivot = new(0.5f, 0.5f) });
        });
    }

    private void FillLeaderboard(GetLeaderboardResult result)
    {
        var entries = result.Leaderboard;
        Log.Info(" Leaderboard count " + DecimalText.Of(entries.Count));
        var shown = Math.Min(entries.Count, lstLeader.Count);
        if (entries.Count > shown)
            Log.Warning($"The leaderboard sent {entries.Count} entries for {lstLeader.Count} rows; the last {entries.Count - shown} are not shown");
        for (var i = 0; i < shown; i++)
        {
            var entry = entries[i];
            var name = string.IsNullOrEmpty(entry.DisplayName) ? Contestant(entry.Position + 1) : entry.DisplayName;
            lstLeader[i].AssignValues(entry.Position + 1, name, string.Format(CultureInfo.InvariantCulture, SCORE_TEXT, DecimalText.Of(entry.StatValue)));
            if (entry.Profile?.AvatarUrl is { Length: > 0 } avatar)
                GetPicRoutine(avatar, i);
            else
                lstLeader[i].SetPicture(defaultAvatar);
        }
        for (var j = shown; j < lstLeader.Count; j++)
        {
            lstLeader[j].AssignValues(j + 1, Contestant(j + 1), EMPTY_SCORE);
            lstLeader[j].SetPicture(defaultAvatar);
        }
        loadingLeaderboard?.SetActive(false);
    }

    private static string Contestant(int number) => string.Format(CultureInfo.InvariantCulture, CONTESTANT, DecimalText.Of(number));

    /// <summary>The rows active at start, in hierarchy order; the panel itself is usually hidden until it opens.</summary>
    private void CollectLeaderboardRows()
    {
        lstLeader.Clear();
        if (leaderboardPanel is not null)
            CollectActiveRows(leaderboardPanel.Transform);
    }

    private void CollectActiveRows(Transform node)
    {
        foreach (var component in node.GameObject.Components)
            if (component is UILeaderboardItem row && row.Alive)
                lstLeader.Add(row);
        foreach (var child in node.Children)
            if (child.GameObject.ActiveSelf)
                CollectActiveRows(child);
    }
}
