/*
 * Checks when the rating dialog may appear, what each of its answers leads to, and which prompt a
 * request reaches. The timing rules are tested alone on in-memory prefs, and the rest runs in a
 * launched menu whose prompt is given a manual clock, so that days pass by setting a time. The
 * prompt is a static instance shared by menu loads, and it is kept apart from the platform's own
 * IRateUsPrompt service. The longest test plays on from the menu into a run and wins a level to
 * bring the dialog up.
 */
using System.Globalization;
using Quorrin.Engine.Physics;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression.RateUs;
using Quorrin.Game.Run;
using Quorrin.Services.Headless;
using Quorrin.Services.RateUs;

namespace Quorrin.Game.Tests.Progression;

[Collection(nameof(MenuCollection))]
public sealed class RateUsTests
{
    /// <summary>
    /// A fixed moment stands in for the present, so the hour limits are exact and do not depend on
    /// the machine's clock.
    /// </summary>
    private static readonly DateTimeOffset _now = new(2030, 5, 1, 12, 0, 0, TimeSpan.Zero);

    public static TheoryData<string?, bool, bool> Conditions => new()
    {
        // last shown (hours before now, or a raw stored text), done, may show
        { null, false, true },       // the first press of a rate button, on the first launch too
        { "71", false, false },
        { "72", false, true },
        { "1000", true, false },
        { "-5", false, true },       // a stamp in the future: the clock was turned back
        { "raw:never", false, true },
    };

    /// <summary>
    /// The pause ends at exactly 72 hours: 71 is refused, 72 is allowed. A stored "done" outweighs
    /// any age, which is why 1000 hours still gives false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditions))]
    public void The_dialog_shows_at_once_pauses_three_days_and_stops_for_good(string? lastShown, bool done, bool mayShow)
    {
        var prefs = new MemoryPrefs();
        // A number is hours before now, stored as Unix seconds: "71" becomes now minus 71 hours,
        // and "-5" is negated to 5 hours ahead. Text after "raw:" is stored unchanged to try a
        // stamp that is no number.
        if (lastShown is { } text)
            prefs.SetString(RateUsRules.LAST_SHOWN, text.StartsWith("raw:", StringComparison.Ordinal)
                ? text[4..]
                : _now.AddHours(-int.Parse(text, CultureInfo.InvariantCulture)).ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture));
        if (done)
            prefs.SetInt(RateUsRules.DONE, 1);

        Assert.Equal(mayShow, new RateUsRules(prefs).MayShow(_now));
    }

    [Fact]
    public void One_prompt_serves_the_application_however_often_the_menu_loads()
    {
        using var menu = MenuWorld.Launch();
        var first = RateUsPrompt.instance;

        menu.LoadMenu();
        menu.LoadMenu();

        Assert.NotNull(first);
        Assert.Same(first, RateUsPrompt.instance);
        // The game keeps its own prompt to itself: the host's stays in the services.
        Assert.IsType<LocalRateUsPrompt>(menu.World.Services.Get<IRateUsPrompt>());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rating_needs_a_star_then_opens_the_store_page_or_the_projects_page_thanks_and_ends_the_prompt(bool fromAStore)
    {
        // An empty store address is what switches both the wording and the opened link to the
        // project page.
        var config = HeadlessGame.ShippedConfig with { StorePageUrl = fromAStore ? "https://store.example.org/quorrin" : "" };
        using var menu = FreshLaunch(out var prompt, out _, config);

        prompt.Show();
        var dialog = prompt.Dialog!;
        Assert.Equal(fromAStore ? RateUsDialog.ASK_STORE : RateUsDialog.ASK_PROJECT,
            dialog.Root.Transform.Find("Panel")!.Find("Ask")!.GameObject.GetComponent<UIText>()!.Text);
        menu.Click(dialog.RateButton);
        Assert.True(prompt.IsShowing); // not yet: no star picked

        // The stars are indexed from 0, so index 3 is the fourth star and gives a rating of 4.
        menu.Click(dialog.StarButtons[3]);
        Assert.Equal(4, dialog.Rating);
        menu.Click(dialog.RateButton);
        menu.Game.Host.Step();

        Assert.False(prompt.IsShowing);
        Assert.False(dialog.Root.Alive);
        Assert.Equal([fromAStore ? config.StorePageUrl : config.ProjectPageUrl], menu.Links.Opened);
        Assert.True(menu.Prefs.HasKey(RateUsRules.DONE));
        var thanks = prompt.Thanks!;
        Assert.Equal(fromAStore ? RateUsThanks.SAID_STORE : RateUsThanks.SAID_PROJECT, thanks.Said.Text);
        menu.Click(thanks.OkButton);
        menu.Game.Host.Step();
        Assert.Null(prompt.Thanks);
        Assert.False(thanks.Root.Alive);
        // Rating has stored the DONE key, so asking again opens nothing even though the clock has
        // not moved.
        prompt.Show();
        Assert.False(prompt.IsShowing);
    }

    /// <summary>
    /// Three days are 72 hours, and the 71-hour row shows that "Later" holds until then. "Never" is
    /// still silent after a whole year, 24 * 365 = 8760 hours.
    /// </summary>
    [Theory]
    [InlineData("Later", 72, true)]
    [InlineData("Later", 71, false)]
    [InlineData("Never", 24 * 365, false)]
    public void Later_asks_again_after_three_days_and_never_does_not(string answer, int hoursLater, bool shownAgain)
    {
        using var menu = FreshLaunch(out var prompt, out var clock);
        prompt.Show();
        var dialog = prompt.Dialog!;

        menu.Click(answer == "Later" ? dialog.LaterButton : dialog.NeverButton);
        Assert.False(prompt.IsShowing);
        // Moving the clock replaces the wait; the prompt holds this same object and reads the new
        // time at the next Show.
        clock.Now = _now.AddHours(hoursLater);
        prompt.Show();

        Assert.Equal(shownAgain, prompt.IsShowing);
        Assert.Empty(menu.Links.Opened);
    }

    [Fact]
    public void The_play_scene_reaches_the_menus_dialog_and_not_the_platforms_prompt()
    {
        using var menu = FreshLaunch(out var prompt, out _);
        var platform = (LocalRateUsPrompt)menu.World.Services.Get<IRateUsPrompt>();

        // The request names only the world, and must find the menu's own dialog there. The
        // platform's count of 0 below shows that it was not asked as well.
        RateUsPrompt.Request(menu.World);

        Assert.True(prompt.IsShowing);
        Assert.True(prompt.GameObject.SurvivesSceneLoad);
        Assert.Equal(5, prompt.Dialog!.StarButtons.Count);
        Assert.Equal(0, platform.ShowCount);
    }

    [Fact]
    public void A_run_started_in_the_play_scene_asks_the_platforms_prompt_not_another_worlds_dialog()
    {
        // A menu is launched and disposed first, so a prompt from another world has existed before
        // this run. The request must not end up there but fall to the platform's prompt of the
        // running world.
        using (FreshLaunch(out _, out _)) { }
        using var game = HeadlessGame.StartIn(GameSetup.GAME_SCENE);
        game.Host.Step(1);

        RateUsPrompt.Request(game.World);

        Assert.Equal(1, ((LocalRateUsPrompt)game.World.Services.Get<IRateUsPrompt>()).ShowCount);
    }

    [Theory]
    [InlineData("Later")]
    [InlineData("Never")]
    [InlineData("Rate")]
    public void After_level_four_one_dialog_asks_for_the_rating_and_stays_closed_once_it_is_answered(string answer)
    {
        // Level 4 is the one after which the rating is asked for, and the finished tutorial is
        // stored along with it before the menu starts.
        using var menu = MenuWorld.Launch(saved: p =>
        {
            p.SetInt(SavedKeys.LEVEL, 4);
            p.SetInt(SavedKeys.TUTORIAL_COMPLETE, 1);
        });
        var prompt = RateUsPrompt.instance!;
        prompt.clock = new ManualClock(_now);
        menu.Click(menu.Scene.Front.Play);
        Assert.True(menu.Game.Host.StepUntil(() => menu.World.ActiveScene == GameSetup.GAME_SCENE, 120), "the run did not start");
        menu.Game.Host.Step();
        var run = menu.World.Find("GameManager")!.GetComponent<GameManager>()!;
        WinTheLevel(menu);
        Assert.True(menu.Game.Host.StepUntil(() => prompt.IsShowing, 120), "no rating dialog after level four");

        // The one dialog: the popup asked for it and put itself away, and nothing else asks too.
        Assert.False(run.rateUsPopup!.ActiveSelf);
        Assert.Single(menu.World.Objects, o => o.Name == "RateUsDialog" && o.Alive);
        var dialog = prompt.Dialog!;
        // The rate button does nothing without a star, so this answer needs one picked first.
        if (answer == "Rate")
            menu.Click(dialog.StarButtons[4]);
        menu.Click(answer switch { "Later" => dialog.LaterButton, "Never" => dialog.NeverButton, _ => dialog.RateButton });
        // A second of play gives anything that might open the dialog again the time to do so.
        menu.Game.Host.StepSeconds(1);

        Assert.False(prompt.IsShowing);
        Assert.False(run.rateUsPopup.ActiveSelf);
        Assert.True(run.LevelCompletePanel!.ActiveSelf);
        Assert.Equal(answer == "Rate", prompt.Thanks is not null);
    }

    /// <summary>
    /// Wins by real pickups: each round places a tagged collider on the rocket and steps until
    /// physics reports the rescue and the score rises. The loop also ends on the level-complete
    /// flag, in case the level closes before the score reads as full.
    /// </summary>
    private static void WinTheLevel(MenuWorld menu)
    {
        var rocket = menu.World.Find("Player")!;
        while (Params.currentScore < Params.currentWinTarget && !Params.levelCopmlete)
        {
            var score = Params.currentScore;
            var root = menu.World.CreateObject("Spaceman");
            root.Transform.Position = rocket.Transform.Position;
            var pickup = menu.World.CreateObject("Pickup", root.Transform);
            pickup.Tag = Player.ASTRONAUT_TAG;
            pickup.AddComponent(new CircleCollider2D { Radius = 1f });
            Assert.True(menu.Game.Host.StepUntil(() => Params.currentScore > score, 10), "the astronaut was not rescued");
        }
    }

    /// <summary>
    /// The prompt exists only after the launch, so its clock is replaced afterwards and before any
    /// Show. The caller owns the returned menu and must dispose it.
    /// </summary>
    private static MenuWorld FreshLaunch(out RateUsPrompt prompt, out ManualClock clock, GameConfig? config = null)
    {
        var menu = MenuWorld.Launch(config: config);
        prompt = RateUsPrompt.instance!;
        clock = new ManualClock(_now);
        prompt.clock = clock;
        return menu;
    }
}
