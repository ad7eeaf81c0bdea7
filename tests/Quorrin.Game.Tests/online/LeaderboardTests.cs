/*
 * Runs the leaderboard from fetch to filled rows against a loopback backend. A test seeds players,
 * launches the rig and calls Settle so that the login is finished, then opens the board and
 * settles again before reading the rows. Through rig.Backend it can hold, fail or heal the fetch
 * to see the states in between. A fresh server is started for each test, so scores from one never
 * show up in another.
 */
using Quorrin.Engine;
using Quorrin.Game.Online;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Online;

/// <summary>The leaderboard panel against the real server, each test on a board of its own.</summary>
public sealed class LeaderboardTests : IAsyncLifetime
{
    private const string FETCH = "GetLeaderboard";

    /// <summary>
    /// Looked up by name because InlineData cannot carry arrays of tuples. A null name is a player
    /// without a display name, and 22 entries are two more than the panel has rows.
    /// </summary>
    private static readonly Dictionary<string, (string? Name, int Value)[]> _boards = new()
    {
        ["empty"] = [],
        ["partial"] = [("Vega", 50), (null, 40), ("Orion", 30), ("Lyra", -3)],
        ["more than the panel holds"] = Enumerable.Range(0, 22).Select(i => ((string?)$"Pilot{i:00}", 500 - i)).ToArray(),
    };

    private readonly LoopbackHttpServer _pictures = new LoopbackHttpServer()
        .Picture("/face.png", TestPng.Create(32, 24))
        .Picture("/blank.png", TestPng.Create(8, 8));

    private LoopbackBackend _server = null!;

    public async Task InitializeAsync() => _server = await LoopbackBackend.StartAsync();

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _pictures.Dispose();
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("partial")]
    [InlineData("more than the panel holds")]
    public async Task The_panel_shows_the_top_entries_in_rank_order_and_fills_the_rows_left_over(string board)
    {
        var seeded = _boards[board];
        foreach (var (name, value) in seeded)
            await _server.SeedPlayerAsync(name, value);
        using var rig = AccountRig.Launch(_server);
        rig.Settle();
        // Holds the answer back so that the open panel and its running loader can be seen before
        // any row is filled.
        rig.Backend.Hold(FETCH);

        rig.Click(rig.Account.LeaderboardButton);

        Assert.True(rig.Account.Leaderboard.Panel.ActiveSelf);
        Assert.True(rig.Account.Leaderboard.Loader.ActiveSelf);
        Assert.Equal(1, rig.SoundStarts("Button"));
        var request = Assert.Single(rig.Backend.Requests<GetLeaderboardRequest>());
        Assert.Equal(("quorrin", 0, 20), (request.StatisticName, request.StartPosition, request.MaxResultsCount));
        Assert.Equal(new PlayerProfileViewConstraints { ShowDisplayName = true, ShowAvatarUrl = true }, request.ProfileConstraints);

        rig.Backend.Release(FETCH);
        rig.Settle();

        // The values within a board differ, so sorting by value alone gives the order. Of the 22
        // pilots, those with 480 and 479 drop out, and the logged count is 20.
        var expected = seeded.OrderByDescending(s => s.Value).Take(20).ToArray();
        Assert.True(rig.Logged(" Leaderboard count " + expected.Length));
        var rows = rig.Manager.lstLeader;
        Assert.Equal(20, rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            // A nameless player and an unused row both read "Player", but only the first has a
            // score: on the partial board row 2 shows 40, and rows 5 to 20 show 0.
            var (name, value) = i < expected.Length ? (expected[i].Name ?? "Player", expected[i].Value.ToString()) : ("Player", "0");
            Assert.Equal(((i + 1).ToString(), name, value), (rows[i].txtRank!.Text, rows[i].txtName!.Text, rows[i].txtScore!.Text));
            Assert.Same(rig.Manager.defaultAvatar, rows[i].picImg!.Sprite);
            Assert.True(rows[i].GameObject.ActiveSelf);
        }
        Assert.False(rig.Account.Leaderboard.Loader.ActiveSelf);
        Assert.True(rig.Account.Leaderboard.Panel.ActiveSelf);
        // Surplus entries and failed avatars both log "not shown"; neither may happen here, as the
        // request is limited to 20 and no player has an avatar.
        Assert.DoesNotContain(rig.Log.Lines, l => l.Message.Contains("not shown"));
    }

    [Fact]
    public async Task Entries_beyond_the_rows_are_left_out_with_a_log_line_and_rows_hidden_at_start_are_never_used()
    {
        for (var i = 0; i < 5; i++)
            await _server.SeedPlayerAsync($"Pilot{i}", 50 - i);
        // The rows are hidden before the manager's start collects them, so it picks up only the
        // three still active.
        using var rig = AccountRig.Launch(_server, beforeStart: account =>
        {
            foreach (var row in account.Leaderboard.Rows.Skip(3))
                row.GameObject.SetActive(false);
        });
        rig.Settle();

        rig.Manager.ShowLeaderboard();
        rig.Settle();

        Assert.Equal(rig.Account.Leaderboard.Rows.Take(3), rig.Manager.lstLeader);
        Assert.Equal(["Pilot0", "Pilot1", "Pilot2"], rig.Manager.lstLeader.Select(r => r.txtName!.Text));
        Assert.True(rig.Logged("The leaderboard sent 5 entries for 3 rows; the last 2 are not shown"));
        // An empty name shows that these rows did not even get the "Player" filler.
        Assert.All(rig.Account.Leaderboard.Rows.Skip(3), row =>
        {
            Assert.False(row.GameObject.ActiveSelf);
            Assert.Equal("", row.txtName!.Text);
        });
    }

    [Fact]
    public async Task Avatars_are_downloaded_per_row_and_unusable_ones_show_the_default_picture()
    {
        // The falling scores fix the row of each case: a good picture in row 1, a blank one in row
        // 2, a missing one in row 3 and no address in row 4.
        await _server.SeedPlayerAsync("Face", 40, _pictures.Url("/face.png"));
        await _server.SeedPlayerAsync("Blank", 30, _pictures.Url("/blank.png"));
        await _server.SeedPlayerAsync("Gone", 20, _pictures.Url("/gone.png"));
        await _server.SeedPlayerAsync("Plain", 10);
        using var rig = AccountRig.Launch(_server, pictureOrigins: [_pictures.Origin]);
        rig.Settle();
        var marker = new Sprite("marker", 1, 1);
        foreach (var row in rig.Manager.lstLeader)
            row.picImg!.Sprite = marker;

        rig.Manager.ShowLeaderboard();
        rig.Settle();
        var rows = rig.Manager.lstLeader;
        // Settling does not guarantee that the downloads are done, so the three rows with
        // addresses are waited for separately.
        Assert.True(rig.StepUntil(() => rows.Take(3).All(r => r.picImg!.Sprite != marker)), "the avatar downloads did not finish");

        var face = rows[0].picImg!.Sprite!;
        Assert.Equal((32, 24, _pictures.Url("/face.png")), (face.Width, face.Height, face.Path));
        // The sprite keeps the downloaded bytes exactly as served.
        Assert.Equal(TestPng.Create(32, 24), face.Encoded);
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), face.Pivot);
        Assert.All(rows.Skip(1), r => Assert.Same(rig.Manager.defaultAvatar, r.picImg!.Sprite));
        // The log counts rows from 1, so index 2 is row 3.
        Assert.Contains(rig.Log.Lines, l => l.Message.StartsWith("Avatar of leaderboard row 3 not shown: HTTP 404", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_failed_fetch_shows_the_last_board_with_its_age_and_tries_again_until_the_board_answers()
    {
        await _server.SeedPlayerAsync("Vega", 50);
        using var rig = AccountRig.Launch(_server);
        rig.Settle();
        // This successful fetch supplies the board that is shown again once the server fails.
        rig.Manager.ShowLeaderboard();
        rig.Settle();
        rig.Backend.Fail(FETCH, "ServiceUnavailable", "board offline");
        // Ages the board by 90 seconds, which the panel words as "a minute ago".
        rig.Game.Host.StepSeconds(90);

        rig.Manager.ShowLeaderboard();
        rig.Settle();

        var panel = rig.Account.Leaderboard;
        Assert.True(rig.Logged("board offline"));
        Assert.False(panel.Loader.ActiveSelf);
        Assert.True(panel.Panel.ActiveSelf);
        // With an earlier board to show, the notice goes into the age line and the unreachable
        // text stays empty.
        Assert.Equal("", panel.Unreachable.Text);
        Assert.Equal("Can't reach the leaderboard: this is it as of a minute ago.", panel.Age.Text);
        Assert.Equal(("1", "Vega", "50"), (rig.Manager.lstLeader[0].txtRank!.Text, rig.Manager.lstLeader[0].txtName!.Text, rig.Manager.lstLeader[0].txtScore!.Text));

        // Taken after the failed fetch, so the one extra request counted below is the automatic
        // retry; nothing in the test asks for the board again.
        var fetches = rig.Backend.Count(FETCH);
        rig.Backend.Heal(FETCH);
        // Half a second past the retry delay, enough for one retry to fall due.
        rig.Game.Host.StepSeconds((float)BackendComponent.RETRY_SECONDS + 0.5f);
        rig.Settle();

        Assert.Equal(fetches + 1, rig.Backend.Count(FETCH));
        Assert.Equal("", panel.Age.Text);
        Assert.False(panel.Loader.ActiveSelf);
    }

    [Fact]
    public void A_completed_level_posted_while_logged_in_reaches_the_board_under_the_players_name()
    {
        using var rig = AccountRig.Launch(_server);
        rig.Settle();
        var poster = rig.World.CreateObject("PostToLeaderboard").AddComponent(new PostToLeaderboard());

        poster.PostValueOnLeaderboard(7, refresh: false);
        // The post has to finish first, or the fetch could overtake it and show a board without
        // the score.
        rig.Settle();
        rig.Manager.ShowLeaderboard();
        rig.Settle();

        Assert.True(rig.Logged("Score Posted"));
        var top = rig.Manager.lstLeader[0];
        Assert.Equal(("1", rig.Prefs.GetString("PlayerName"), "7"), (top.txtRank!.Text, top.txtName!.Text, top.txtScore!.Text));
        // The player is the sole entry, so the second row already holds the filler.
        Assert.Equal("Player", rig.Manager.lstLeader[1].txtName!.Text);
    }

    [Fact]
    public async Task The_players_own_row_is_marked_and_the_list_opens_at_its_top_every_time()
    {
        // Twelve pilots with 100 down to 89, so the player's 95 ties with Pilot05 and lands in the
        // middle of the board, where a mark fixed to the first row would be noticed.
        foreach (var i in Enumerable.Range(0, 12))
            await _server.SeedPlayerAsync($"Pilot{i:00}", 100 - i);
        using var rig = AccountRig.Launch(_server);
        rig.Settle();
        var poster = rig.World.CreateObject("PostToLeaderboard").AddComponent(new PostToLeaderboard());
        poster.PostValueOnLeaderboard(95, refresh: false); // between Pilot05 (95, earlier) and Pilot06
        rig.Settle();

        rig.Click(rig.Account.LeaderboardButton);
        rig.Settle();
        var rows = rig.Manager.lstLeader;
        // Exactly one row may carry the mark, and its name must be the player's.
        var marked = rows.Where(r => r.ownMark!.ActiveSelf).ToList();
        Assert.Equal(rig.Prefs.GetString("PlayerName"), Assert.Single(marked).txtName!.Text);

        var content = rig.Account.Leaderboard.Content;
        var top = content.AnchoredPosition;
        // The pointer rests over the list without being pressed, so the wheel acts on this view.
        rig.World.Input.SetPointer(false, rig.Account.Leaderboard.View.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().Centre);
        rig.World.Input.SetWheel(-3);
        rig.World.Step(1f / 60);
        // Proves that the list really left its top; otherwise the last comparison would hold even
        // if reopening reset nothing.
        Assert.True(content.AnchoredPosition.Y > top.Y);

        rig.Click(rig.Account.Leaderboard.Close);
        rig.Click(rig.Account.LeaderboardButton);
        rig.Settle();
        Assert.Equal(top, content.AnchoredPosition);
    }
}
