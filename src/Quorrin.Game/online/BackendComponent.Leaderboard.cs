using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;

namespace Quorrin.Game.Online;

/// <summary>
/// The leaderboard panel: the top entries of the level statistic with names, values and pictures. How many
/// entries, the click and the texts of nameless entries, values and empty rows are each component's own. It
/// opens logged in or not, online or not: while the board cannot be reached it shows the last one fetched in
/// this run with its age, or says it cannot reach the board, and tries again every few seconds while open.
/// </summary>
public abstract partial class BackendComponent
{
    public const string UNREACHABLE = "Can't reach the leaderboard.\nTrying again...";

    /// <summary>How long the open panel waits between tries while the board cannot be reached.</summary>
    public const double RETRY_SECONDS = 5;

    public GameObject? loadingLeaderboard;
    public GameObject? leaderboardPanel;
    public Sprite? defaultAvatar;

    /// <summary>Says the board cannot be reached (over the empty list), or how old the board shown is (under it).</summary>
    public UIText? leaderboardUnreachable;
    public UIText? leaderboardAge;

    private int _boardEntries;
    private double? _boardRetryAt;

    public readonly List<UILeaderboardItem> lstLeader = new();

    /// <summary>The backend id of the account logged in now, whose leaderboard row is marked.</summary>
    public string? OwnPlayFabId { get; private protected set; }

    /// <summary>Opens the panel and fetches the entries again; each component decides when it clicks.</summary>
    public abstract void ShowLeaderboard();

    /// <summary>Downloads a picture without blocking the game and puts it on row <paramref name="index"/>.</summary>
    public void GetPicRoutine(string url, int index)
    {
        World.Services.Get<IWebDownloader>().DownloadImage(url, (image, error) =>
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

    /// <summary>The name shown for an entry without a display name, and on a row without an entry, by its rank.</summary>
    private protected abstract string UnnamedContestant(int rank);

    /// <summary>The value text of an entry, from the value's decimal digits.</summary>
    private protected abstract string ScoreText(string digits);

    /// <summary>The value text of a row without an entry.</summary>
    private protected abstract string EmptyScoreText { get; }

    /// <summary>Opens the panel and fetches the board, or shows what it can while the board cannot be reached.</summary>
    private protected void OpenLeaderboard(int entries)
    {
        _boardEntries = entries;
        leaderboardPanel?.SetActive(true);
        RefreshLeaderboard();
    }

    /// <summary>The panel retries only while it is open.</summary>
    public override void Update()
    {
        if (_boardRetryAt is { } due && leaderboardPanel is { ActiveSelf: true } && World.Clock.RealTimeSinceStartup >= due)
            RefreshLeaderboard();
    }

    private void RefreshLeaderboard()
    {
        _boardRetryAt = null;
        if (!IsLoggedIn)
        {
            ShowUnreachable();
            return;
        }
        loadingLeaderboard?.SetActive(true);
        var request = new GetLeaderboardRequest
        {
            StatisticName = LEADERBOARD_STRING,
            StartPosition = 0,
            MaxResultsCount = _boardEntries,
            ProfileConstraints = new PlayerProfileViewConstraints { ShowDisplayName = true, ShowAvatarUrl = true },
        };
        Backend.GetLeaderboard(request,
            result =>
            {
                LastLeaderboard.Keep(result, World.Clock.RealTimeSinceStartup);
                SetBoardTexts(unreachable: "", age: "");
                FillLeaderboard(result);
            },
            error =>
            {
                Log.Error(error.ErrorMessage);
                ShowUnreachable();
            });
    }

    // No endless spinner: the last board with its age, or plainly that there is none to show.
    private void ShowUnreachable()
    {
        loadingLeaderboard?.SetActive(false);
        var now = World.Clock.RealTimeSinceStartup;
        if (LastLeaderboard.Board is { } last)
        {
            FillLeaderboard(last);
            SetBoardTexts(unreachable: "", age: "Can't reach the leaderboard: this is it as of " + AgeText(now - LastLeaderboard.FetchedAt) + ".");
        }
        else
        {
            foreach (var row in lstLeader)
                row.GameObject.SetActive(false);
            SetBoardTexts(unreachable: UNREACHABLE, age: "");
        }
        _boardRetryAt = now + RETRY_SECONDS;
    }

    private void SetBoardTexts(string unreachable, string age)
    {
        if (leaderboardUnreachable is not null) leaderboardUnreachable.Text = unreachable;
        if (leaderboardAge is not null) leaderboardAge.Text = age;
    }

    private static string AgeText(double seconds) => seconds switch
    {
        < 60 => "a moment ago",
        < 120 => "a minute ago",
        < 3600 => DecimalText.Of((int)(seconds / 60)) + " minutes ago",
        < 7200 => "an hour ago",
        _ => DecimalText.Of((int)(seconds / 3600)) + " hours ago",
    };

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
            var row = lstLeader[i];
            var name = string.IsNullOrEmpty(entry.DisplayName) ? UnnamedContestant(entry.Position + 1) : entry.DisplayName;
            row.AssignValues(entry.Position + 1, name, ScoreText(DecimalText.Of(entry.StatValue)));
            row.MarkOwn(OwnPlayFabId is { Length: > 0 } own && entry.PlayFabId == own);
            if (entry.Profile?.AvatarUrl is { Length: > 0 } avatar)
                GetPicRoutine(avatar, i);
            else
                row.SetPicture(defaultAvatar);
        }
        for (var j = shown; j < lstLeader.Count; j++)
        {
            lstLeader[j].AssignValues(j + 1, UnnamedContestant(j + 1), EmptyScoreText);
            lstLeader[j].MarkOwn(false);
            lstLeader[j].SetPicture(defaultAvatar);
        }
        loadingLeaderboard?.SetActive(false);
    }

    /// <summary>
    /// The rows that are active at start, in hierarchy order. The panel itself is usually hidden until it is
    /// opened, so only the rows' own flags below it count.
    /// </summary>
    private void CollectLeaderboardRows()
    {
        lstLeader.Clear();
        if (leaderboardPanel is not null)
            CollectActiveRows(leaderboardPanel.Transform);
        // A row shows once a board fills it: an empty one is a picture-less square and a blank line.
        foreach (var row in lstLeader)
            row.GameObject.SetActive(false);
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
