/*
 * Plays through the menu as a player would: each test launches it with MenuWorld, presses buttons
 * where they are drawn, lets the moves finish with Settle, then reads the scene, saved keys,
 * voices, log or opened links. Saved keys, tester configuration and a scripted social client are
 * handed to Launch, since the menu's start step has already run by the time it returns. Tests that
 * need an exact moment, such as the scene change after Play, step the host themselves instead of
 * calling Settle. The class joins the menu collection because the run's level and the sound
 * manager are static.
 */
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;
using Quorrin.Game.Scenes.Start;
using Quorrin.Services.Headless;

namespace Quorrin.Game.Tests.Progression;

[Collection(nameof(MenuCollection))]
public sealed class MenuManagerTests
{
    [Fact]
    public void The_settings_button_pressed_twice_brings_the_panel_out_and_back_with_a_click_each_time()
    {
        using var menu = MenuWorld.Launch();
        var panel = menu.Scene.Settings.Rect;
        Assert.Equal(0f, panel.Scale);

        menu.Click(menu.Scene.Front.Settings);
        menu.Settle();
        Assert.True(menu.Menu.isSettingsShow);
        // The scale is compared to three decimals because it is reached by a move, while the
        // untouched panel above must be exactly 0.
        Assert.Equal(1f, panel.Scale, 3);

        menu.Click(menu.Scene.Front.Settings);
        menu.Settle();
        Assert.False(menu.Menu.isSettingsShow);
        Assert.Equal(0f, panel.Scale, 3);
        Assert.Equal(2, menu.Voice("button").Starts);
    }

    [Fact]
    public void Closing_the_info_screen_puts_the_settings_panel_back_as_well()
    {
        using var menu = MenuWorld.Launch();
        menu.Click(menu.Scene.Front.Settings);
        menu.Settle();
        menu.Click(menu.Scene.Settings.Info);
        menu.Settle();
        Assert.True(menu.Scene.Info.Root.ActiveSelf);
        Assert.Equal("info", menu.Scene.CanvasAnim.CurrentState);

        menu.Click(menu.Scene.Info.Close);
        menu.Settle();

        // Closing has to undo both steps taken to get here, so the info screen, the settings flag,
        // the panel scale and the two animators are checked separately.
        Assert.False(menu.Scene.Info.Root.ActiveSelf);
        Assert.False(menu.Menu.isSettingsShow);
        Assert.Equal("idle", menu.Scene.CanvasAnim.CurrentState);
        Assert.Equal("idle", menu.Scene.SettingsAnim.CurrentState);
        Assert.Equal(0f, menu.Scene.Settings.Rect.Scale, 3);
        Assert.Equal(1, menu.Voice("close").Starts);
    }

    [Theory]
    [InlineData(1, -1, 0)]
    [InlineData(0, -1, -1)]
    [InlineData(1000, 1, 1001)]
    [InlineData(1, 1, 2)]
    public void A_level_step_from_the_tester_tools_saves_the_new_level_unbounded_and_shows_it_on_both_labels(int inMemory, int step, int expected)
    {
        using var menu = MenuWorld.Launch(config: _testers);
        // The level is set after the launch and no level was saved before it, so the step has to
        // start from this value in memory. With 0 and a step of -1 the result is -1, which shows
        // there is no lower limit.
        Params.currentLevel = inMemory;
        OpenInfo(menu);

        menu.Click(step > 0 ? menu.Scene.Info.LevelUp : menu.Scene.Info.LevelDown);

        Assert.Equal(expected, Params.currentLevel);
        // The fallback of 1 cannot hide a missing save, since none of the cases expects 1.
        Assert.Equal(expected, menu.Prefs.GetInt(SavedKeys.LEVEL, 1));
        Assert.Equal(expected.ToString(), menu.Menu.levelUp!.Text);
        Assert.Equal(expected.ToString(), menu.Menu.levelDown!.Text);
    }

    private static readonly GameConfig _testers = new() { TesterTools = true };

    [Fact]
    public void Erasing_all_data_asks_first_then_removes_every_key_says_so_and_leaves_the_screen_as_drawn()
    {
        using var menu = MenuWorld.Launch(prefs =>
        {
            prefs.SetInt(SavedKeys.MUSIC_OFF, 1);
            prefs.SetInt(SavedKeys.LEVEL, 40);
            prefs.SetInt(SavedKeys.SELECTED_SKIN, 3);
            prefs.SetInt(SavedKeys.CompleteQuest(2), 1);
        }, config: _testers);
        OpenInfo(menu);

        menu.Click(menu.Scene.Info.EraseAll);
        Assert.True(menu.Scene.Info.EraseQuestion.ActiveSelf);
        // Asking the question must not erase anything yet, and neither must cancelling it, so the
        // level key is checked after both presses.
        Assert.True(menu.Prefs.HasKey(SavedKeys.LEVEL));
        menu.Click(menu.Scene.Info.EraseCancel);
        Assert.True(menu.Prefs.HasKey(SavedKeys.LEVEL));

        menu.Click(menu.Scene.Info.EraseAll);
        menu.Click(menu.Scene.Info.EraseConfirm);

        Assert.False(menu.Prefs.HasKey(SavedKeys.MUSIC_OFF));
        Assert.False(menu.Prefs.HasKey(SavedKeys.LEVEL));
        Assert.False(menu.Prefs.HasKey(SavedKeys.SELECTED_SKIN));
        Assert.False(menu.Prefs.HasKey(SavedKeys.CompleteQuest(2)));
        // The launch drew SoundOn because music was saved as off. Erasing removes that key but
        // does not redraw the panel, so the same button is still showing.
        Assert.True(menu.Scene.Settings.SoundOn.GameObject.ActiveSelf);
        Assert.Equal(InfoScreen.ERASED_NOTICE, menu.World.FindObjectOfType<Quorrin.Game.Scenes.Notice>()!.Text);
    }

    [Fact]
    public void Players_see_no_tester_tools_and_back_closes_the_info_screen_in_one_press()
    {
        using var menu = MenuWorld.Launch();
        OpenInfo(menu);
        Assert.False(menu.Scene.Info.TesterBox.ActiveInHierarchy);

        menu.Game.Host.PressKey(Quorrin.Engine.Input.Key.Escape);
        menu.Settle();
        Assert.False(menu.Scene.Info.Root.ActiveSelf);
        Assert.Equal("idle", menu.Scene.CanvasAnim.CurrentState);
        Assert.False(menu.Menu.isSettingsShow);
    }

    [Fact]
    public void A_folded_settings_panel_takes_no_clicks()
    {
        using var menu = MenuWorld.Launch();
        // The panel is folded to scale 0 at this point. The host is clicked directly, so the press
        // is judged by where it lands and not by a prior check that the button is active.
        var info = menu.Scene.Settings.Info.GetComponent<Quorrin.Engine.UI.RectTransform>()!.GetScreenRect().Centre;

        menu.Game.Host.Click(info);
        menu.Settle();

        Assert.False(menu.Scene.Info.Root.ActiveSelf);
    }

    [Fact]
    public void Play_waits_one_second_of_game_time_then_loads_the_play_scene()
    {
        using var menu = MenuWorld.Launch();

        menu.Click(menu.Scene.Front.Play);
        Assert.Equal(1, menu.Voice("start").Starts);
        Assert.Equal("start", menu.Scene.CanvasAnim.CurrentState);

        // The two steps bracket the one second wait: at 0.9 s the menu is still loaded, and at 1.1
        // s in total the play scene has replaced it.
        menu.Game.Host.StepSeconds(0.9f);
        Assert.Equal(GameSetup.START_SCENE, menu.World.ActiveScene);
        menu.Game.Host.StepSeconds(0.2f);
        Assert.Equal(GameSetup.GAME_SCENE, menu.World.ActiveScene);
    }

    [Fact]
    public void The_logo_is_centred_and_shares_no_space_with_the_settings_button_the_tagline_or_play()
    {
        using var menu = MenuWorld.Launch();
        ScreenRect Rect(string name) => menu.World.Objects.First(o => o.Name == name).GetComponent<RectTransform>()!.GetScreenRect();
        var logo = Rect("Logo");
        Assert.Equal(menu.World.ScreenSize.X / 2, logo.Centre.X, 1);
        // Two rectangles overlap when each one starts before the other ends on both axes. Edges
        // that merely touch pass: a logo ending at 200 beside a box starting at 200 fails the
        // strict comparison.
        foreach (var other in new[] { menu.Scene.Front.Settings.GameObject.GetComponent<RectTransform>()!.GetScreenRect(), Rect("Tagline"), menu.Scene.Front.Play.GameObject.GetComponent<RectTransform>()!.GetScreenRect() })
            Assert.False(logo.Min.X < other.Max.X && other.Min.X < logo.Max.X && logo.Min.Y < other.Max.Y && other.Min.Y < logo.Max.Y,
                $"the logo {logo.Min}..{logo.Max} overlaps {other.Min}..{other.Max}");
    }

    [Fact]
    public void From_play_to_the_run_the_screen_fades_to_black_and_back_without_a_step_or_an_empty_wait()
    {
        using var menu = MenuWorld.Launch();
        menu.Click(menu.Scene.Front.Play);

        var cover = new List<float>();
        var loadedAt = -1;
        for (var frame = 0; frame < 100; frame++)
        {
            menu.Game.Host.Step();
            // The menu and the run each have their own fade object, so the one to sample depends
            // on which scene is active after the step. The sample at loadedAt is therefore the
            // run's first, and the one before it the menu's last.
            var name = menu.World.ActiveScene == GameSetup.GAME_SCENE ? "StartFadeIn" : "FadeOut";
            if (loadedAt < 0 && name == "StartFadeIn")
                loadedAt = frame;
            var fade = menu.World.Objects.First(o => o.Name == name);
            // An inactive fade covers nothing, so it counts as 0 whatever opacity it still holds.
            cover.Add(fade.ActiveInHierarchy ? fade.GetComponent<Quorrin.Game.Scenes.ScreenFade>()!.Opacity : 0);
        }

        // This check has to come first: it also rules out the -1 left when the run never loads,
        // which would make the indexes below invalid.
        Assert.InRange(loadedAt, 55, 65);
        Assert.True(cover[loadedAt - 1] > 0.97f, $"the menu was only {cover[loadedAt - 1]:0.00} dark when the run replaced it");
        Assert.True(cover[loadedAt] > 0.95f, $"the run opened at {cover[loadedAt]:0.00} instead of where the menu left off");
        // Neighbouring frames are compared across the scene change too, so a flash between the two
        // fades fails just like a jump within one of them.
        for (var i = 1; i < cover.Count; i++)
            Assert.True(MathF.Abs(cover[i] - cover[i - 1]) < 0.1f, $"the cover jumped from {cover[i - 1]:0.00} to {cover[i]:0.00} at frame {i}");
        Assert.Equal(0f, cover[^1]);
    }

    [Fact]
    public void While_the_social_screens_hide_the_game_its_time_stands_still_and_the_scene_load_waits()
    {
        var social = new ScriptedSocial(initialises: true);
        using var menu = MenuWorld.Launch(social: social);
        menu.Click(menu.Scene.Front.Play);

        // The callback was handed over in Init during the launch. Passing false reports the game
        // as hidden.
        social.Visibility!(false);
        Assert.Equal(0f, menu.World.Clock.TimeScale);
        // Three seconds would be ample for the one second wait if it ran on real time. At time
        // scale 0 it makes no progress, so a further 1.1 s is needed after the game is shown
        // again.
        menu.Game.Host.StepSeconds(3f);
        Assert.Equal(GameSetup.START_SCENE, menu.World.ActiveScene);

        social.Visibility(true);
        Assert.Equal(1f, menu.World.Clock.TimeScale);
        menu.Game.Host.StepSeconds(1.1f);
        Assert.Equal(GameSetup.GAME_SCENE, menu.World.ActiveScene);
    }

    /// <summary>
    /// The client calls back in both cases, so the menu has to read IsInitialized to tell success
    /// from failure: success activates the app once, failure writes the log line and activates
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, true)]
    public void The_social_sdk_is_started_once_and_a_failure_is_only_logged(bool initialises, int activations, bool failureLogged)
    {
        var social = new ScriptedSocial(initialises);
        using var menu = MenuWorld.Launch(social: social);

        Assert.Equal(1, social.Inits);
        Assert.Equal(activations, social.Activations);
        Assert.Equal(failureLogged, menu.Log.Contains("Failed to Initialize the Facebook SDK"));
    }

    [Fact]
    public void Loading_the_menu_again_only_reports_an_app_activation()
    {
        var social = new ScriptedSocial(initialises: true);
        using var menu = MenuWorld.Launch(social: social);

        menu.LoadMenu();

        // The launch accounts for the one initialisation and the first activation; the reload adds
        // the second activation alone.
        Assert.Equal((1, 2), (social.Inits, social.Activations));
    }

    [Fact]
    public void The_page_link_falls_back_to_the_web_page_where_no_app_opens_it()
    {
        using var menu = MenuWorld.Launch();
        var config = HeadlessGame.ShippedConfig;
        // Refusing the app's scheme stands for a device without the app. The opener records
        // refused addresses as well, so both attempts appear below in the order they were made.
        menu.Links.Answer = url => !url.StartsWith("fb:", StringComparison.Ordinal);
        OpenInfo(menu);

        menu.Click(menu.Scene.Info.Facebook);

        Assert.Equal(["fb://page/" + config.FacebookPageId, config.FacebookPageWebUrl], menu.Links.Opened);
        Assert.Equal(3, menu.Voice("button").Starts); // settings, info, then this one
    }

    [Fact]
    public void Support_mail_and_image_credits_open_their_configured_addresses()
    {
        using var menu = MenuWorld.Launch();
        var config = HeadlessGame.ShippedConfig;
        OpenInfo(menu);

        menu.Click(menu.Scene.Info.Mail);
        menu.Click(menu.Scene.Info.ImageCredits);

        Assert.Equal(["mailto:" + config.SupportEmail + "?subject=Quorrin", config.ImageCreditsUrl], menu.Links.Opened);
        // Two links were opened but this sound started once. Sound names match exactly, so presses
        // that play "button" are not counted here.
        Assert.Equal(1, menu.Voice("Button_click").Starts);
    }

    [Fact]
    public void The_info_screen_names_the_version_of_the_build()
    {
        using var menu = MenuWorld.Launch();

        var texts = new List<Quorrin.Engine.UI.UIText>();
        // The info screen is hidden after a launch, so its texts are found only when inactive
        // objects are included.
        menu.Scene.Info.Root.GetComponentsInChildren(texts, includeInactive: true);

        Assert.Contains(texts, t => t.Text == "Version " + BuildVersion.Current);
        // The pattern has no end anchor, so "1.2.3-beta" passes while "1.2" does not.
        Assert.Matches(@"^\d+\.\d+\.\d+", BuildVersion.Current);
        Assert.Contains(texts, t => t.Text == "TESTER TOOLS"); // built, shown only to testers
    }

    /// <summary>
    /// The first Settle is needed because a folded settings panel takes no clicks, so Info can be
    /// pressed only once the panel is out. The two presses also add two starts to the "button"
    /// voice, which tests counting clicks must include.
    /// </summary>
    private static void OpenInfo(MenuWorld menu)
    {
        menu.Click(menu.Scene.Front.Settings);
        menu.Settle();
        menu.Click(menu.Scene.Settings.Info);
        menu.Settle();
    }

    /// <summary>A social client whose initialisation succeeds or fails as told, and which keeps the visibility callback.</summary>
    private sealed class ScriptedSocial(bool initialises) : ISocialClient
    {
        public int Inits { get; private set; }
        public int Activations { get; private set; }
        /// <summary>
        /// Null until Init has run; tests call it to play the part of the SDK hiding and showing
        /// the game.
        /// </summary>
        public Action<bool>? Visibility { get; private set; }
        public bool IsInitialized { get; private set; }
        public bool IsLoggedIn => false;
        public string? AccessToken => null;

        public void Init(Action onInitComplete, Action<bool>? onVisibilityChanged = null)
        {
            Inits++;
            Visibility = onVisibilityChanged;
            // Set before the callback runs, so the code called back already reads the final
            // result.
            IsInitialized = initialises;
            onInitComplete();
        }

        public void ActivateApp() => Activations++;
        /// <summary>
        /// Login and the calls below throw, so a menu test that strays into them fails loudly
        /// instead of waiting for an answer.
        /// </summary>
        public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> answer) => throw new NotSupportedException();
        public void GraphGet(string query, Action<SocialGraphResult> answer) => throw new NotSupportedException();
        public void ShareLink(Uri contentUrl, string title, string description, Uri pictureUrl, Action<SocialShareResult> answer) => throw new NotSupportedException();
        public void AppRequest(string message, string title, Action<SocialAppRequestResult> answer) => throw new NotSupportedException();
        public void LogOut() { }
    }
}
