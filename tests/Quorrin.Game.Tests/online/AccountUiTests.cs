/*
 * Checks how the account controls and the leaderboard panel are wired in the menu while no backend
 * login exists. Nearly every test launches AccountRig without a server, so there is no backend
 * client and the controls show what the manager's start left behind. Tests then click drawn
 * buttons, call the manager or step the host frame by frame, and read the result from the
 * interface parts, the log or a SocialProbe. The last test loads the real start scene in a bare
 * HeadlessGame instead, to show that the menu makes the same connections.
 */
using System.Numerics;
using Quorrin.Engine.UI;
using Quorrin.Game.Online;
using Quorrin.Game.Platform;
using Quorrin.Game.Scenes.Start;
using Quorrin.Services.Credentials;
using Quorrin.Services.Headless;

namespace Quorrin.Game.Tests.Online;

/// <summary>The account controls and the leaderboard panel as the menu holds them, before any login.</summary>
public sealed class AccountUiTests
{
    [Fact]
    public void At_start_the_panel_is_hidden_its_twenty_rows_are_collected_in_order_and_only_connect_and_the_leaderboard_are_usable()
    {
        using var rig = AccountRig.Launch(server: null);
        var account = rig.Account;

        // Both sides are compared element by element, so the manager must hold the panel's rows in
        // the panel's order; a fetched board is written by index, and a swapped pair would show
        // wrong ranks.
        Assert.Equal(account.Leaderboard.Rows, rig.Manager.lstLeader);
        Assert.Equal(Enumerable.Range(1, 20).Select(i => "Row_" + i), rig.Manager.lstLeader.Select(r => r.GameObject.Name));
        Assert.False(account.Leaderboard.Panel.ActiveSelf);
        Assert.False(account.Leaderboard.Loader.ActiveSelf);
        Assert.False(account.NameLoader.ActiveSelf);
        Assert.NotNull(rig.Manager.defaultAvatar);
        Assert.Equal([account.SaveName, account.Logout], rig.Manager.loginItems);
        Assert.True(account.LeaderboardButton.Interactable);
        // Rows show once a board fills them.
        Assert.All(rig.Manager.lstLeader, r => Assert.False(r.GameObject.ActiveSelf));
        // Before a login these buttons stay visible but cannot be pressed, so visibility and
        // usability are checked apart.
        Assert.All(rig.Manager.loginItems, b => Assert.False(b.Interactable));
        Assert.All(rig.Manager.loginItems, b => Assert.True(b.GameObject.ActiveInHierarchy));
        Assert.True(Assert.Single(rig.Manager.logoutItems).Interactable);
        Assert.Same(account.Connect, rig.Manager.logoutItems[0]);
    }

    [Fact]
    public void The_name_field_takes_at_most_ten_characters()
    {
        using var rig = AccountRig.Launch(server: null);

        // Twelve characters, two over the limit: the setter itself cuts the text to the first ten.
        rig.Account.NameField.Text = "Astronautica";

        Assert.Equal(10, rig.Account.NameField.CharacterLimit);
        Assert.Equal("Astronauti", rig.Account.NameField.Text);
    }

    [Fact]
    public void The_buttons_reach_their_operations()
    {
        var social = new SocialProbe();
        using var rig = AccountRig.Launch(server: null, social: social);
        rig.Click(rig.Account.Connect);
        Assert.Equal(1, social.Inits);

        // Called directly because there is no server to log in to. The controls switch to their
        // logged-in state while the backend still has no login, which is why saving the name ends
        // in the log line below.
        rig.Manager.AfterLoginSteps(true);
        rig.Click(rig.Account.SaveName);
        Assert.True(rig.Logged("The name is not changed: no backend login has succeeded yet"));
        Assert.False(rig.Account.Connect.Interactable);

        rig.Click(rig.Account.Logout);
        Assert.True(rig.Account.Connect.Interactable);
        Assert.False(rig.Account.SaveName.Interactable);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 0)]
    public void The_logout_leaves_the_social_network_only_when_it_is_initialised_and_logged_in(bool initialized, bool loggedIn, int logOuts)
    {
        var social = new SocialProbe();
        // The two flags are set after the launch, so the start runs with the probe's own values
        // and only the logout meets the values of the case.
        using var rig = AccountRig.Launch(server: null, social: social);
        (social.IsInitialized, social.IsLoggedIn) = (initialized, loggedIn);

        rig.Manager.Logout_FB_PlayFab();

        Assert.Equal(logOuts, social.LogOuts);
    }

    [Fact]
    public void The_close_button_hides_the_panel_with_the_close_sound()
    {
        using var rig = AccountRig.Launch(server: null);
        // Opened by hand instead of by the leaderboard button; the close button has to be on
        // screen for the click to land on it.
        rig.Account.Leaderboard.Panel.SetActive(true);

        rig.Click(rig.Account.Leaderboard.Close);

        Assert.False(rig.Account.Leaderboard.Panel.ActiveSelf);
        Assert.Equal(1, rig.SoundStarts("close"));
    }

    /// <summary>
    /// The rows are 20 * 128 = 2560 high and the view 1300, which leaves 1260 of travel: from -1280
    /// with the first row at the top to -20 with the last at the bottom. 5000 and -5000 are brought
    /// back to the nearer end, while -1000 lies between them and glides on by 5 to -995.
    /// </summary>
    [Theory]
    [InlineData(5000f, -20f, true)]
    [InlineData(-5000f, -1280f, true)]
    [InlineData(-1000f, -995f, false)]
    public void The_rows_cannot_be_scrolled_past_the_first_or_the_last(float pushedTo, float kept, bool stopped)
    {
        using var rig = AccountRig.Launch(server: null);
        var leaderboard = rig.Account.Leaderboard;
        leaderboard.Panel.SetActive(true);
        rig.Game.Host.Step(); // opened: the list starts at its top
        leaderboard.Content.AnchoredPosition = new Vector2(0, pushedTo);
        leaderboard.View.Velocity = new Vector2(0, 300);

        rig.Game.Host.Step();

        // 20 rows of 128 hang from the top of a 1300-high view; a glide moves 300 / 60 per frame.
        Assert.Equal(kept, leaderboard.Content.AnchoredPosition.Y, 0.5f);
        // Reaching an end must also take away the velocity; inside the range the glide keeps some.
        Assert.Equal(stopped, leaderboard.View.Velocity == Vector2.Zero);
    }

    [Fact]
    public void A_row_is_shown_by_its_values_and_a_rank_of_zero_keeps_the_rank_label()
    {
        using var rig = AccountRig.Launch(server: null);
        var row = rig.Account.Leaderboard.Rows[2];
        // Gives the row a rank label to keep, then hides it, so that showing it again can only
        // come from the second AssignValues.
        row.AssignValues(3, "Vega", "12");
        row.GameObject.SetActive(false);

        row.AssignValues(0, "Orion", "-4");

        Assert.True(row.GameObject.ActiveSelf);
        Assert.Equal(("3", "Orion", "-4"), (row.txtRank!.Text, row.txtName!.Text, row.txtScore!.Text));
    }

    [Fact]
    public void The_leaderboard_canvas_lies_above_the_menu()
    {
        using var rig = AccountRig.Launch(server: null);
        // The canvas sits on the panel's parent, so its sort order counts for the whole panel.
        var canvas = rig.Account.Leaderboard.Panel.Transform.Parent!.GameObject.GetComponent<Canvas>()!;

        Assert.True(canvas.SortOrder > 0);
    }

    [Fact]
    public void The_menu_scene_binds_its_leaderboard_button_to_the_account_manager()
    {
        using var game = new HeadlessGame();
        // Registered before the scene loads, since the manager's start runs as part of loading.
        game.World.Services.Add<ICredentialStore>(new MemoryCredentialStore());

        game.World.LoadScene(GameSetup.START_SCENE);

        var manager = game.Find<PlayFabManager>();
        Assert.NotNull(manager);
        var slot = game.World.Find(MainMenu.LEADERBOARD_BUTTON)!.GetComponent<UIButton>()!;
        // Login items are disabled until a login, so the leaderboard button must not be among them
        // or the board could not be opened while logged out.
        Assert.DoesNotContain(slot, manager.loginItems);
        Assert.True(slot.Interactable);
        Assert.Equal(LeaderboardPanel.ROWS, manager.lstLeader.Count);
    }
}
