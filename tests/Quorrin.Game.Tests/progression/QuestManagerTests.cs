/*
 * Checks the quest cards and skin shop of the menu through a launched MenuWorld. Most tests follow
 * one path: write saved values into the prefs before launch, let the menu build its cards from
 * them, then read the QuestManager's public fields by reflection or press buttons and look at the
 * outcome. The small helpers turn a quest number into the field holding its text, bar, progress
 * object or get button. Tests that press something in the shop first open it at the page they
 * need. Some results live in statics such as Params.adsPoint and ScrollSnapRect.CurrentPage, so
 * they outlast a single menu.
 */
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;
using Quorrin.Game.Scenes;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Progression;

/// <summary>
/// xUnit runs classes of one collection one after another. That matters here because Params and
/// ScrollSnapRect.CurrentPage are static, and two menus running in parallel would overwrite each
/// other's values.
/// </summary>
[Collection(nameof(MenuCollection))]
public sealed class QuestManagerTests
{
    /// <summary>
    /// Quest 6 is left out because its get button is on offer from a fresh install, with no count
    /// to reach first.
    /// </summary>
    private static readonly int[] _goalQuests = [1, 2, 3, 4, 5, 7, 8];

    /// <summary>
    /// GetField without binding flags finds public fields only. A renamed or non-public field gives
    /// null and fails here when the test runs, not when it compiles, and a field of another type
    /// fails at the cast.
    /// </summary>
    private static T Field<T>(QuestManager quests, string name) where T : class
        => (T)typeof(QuestManager).GetField(name)!.GetValue(quests)!;

    private static UIText Caption(QuestManager q, int n) => Field<UIText>(q, "questText_" + n);
    private static UIText Count(QuestManager q, int n) => Field<UIText>(q, "questProgressText_" + n);
    private static UIImage Bar(QuestManager q, int n) => Field<UIImage>(q, "questProgress_" + n);
    private static GameObject Progress(QuestManager q, int n) => Field<GameObject>(q, "progress_" + n);
    private static GameObject GetButton(QuestManager q, int n) => Field<GameObject>(q, "getButton_" + n);

    [Theory]
    [InlineData(1, "REACH LEVEL 15")]
    [InlineData(2, "SAVE 150 ASTRONAUTS")]
    [InlineData(3, "REACH LEVEL  50")]
    [InlineData(4, "WATCH 5 ADS")]
    [InlineData(5, "SAVE 500 ASTRONAUTS")]
    [InlineData(7, "REACH LEVEL  100")]
    [InlineData(8, "SAVE 5000 ASTRONAUTS")]
    public void A_fresh_install_shows_each_caption_with_a_zero_count_and_an_empty_bar(int quest, string caption)
    {
        using var menu = MenuWorld.Launch();

        Assert.Equal(caption, Caption(menu.Quests, quest).Text);
        Assert.Equal("0", Count(menu.Quests, quest).Text);
        Assert.Equal(0f, Bar(menu.Quests, quest).FillAmount);
        Assert.True(Progress(menu.Quests, quest).ActiveSelf);
    }

    [Theory]
    [InlineData(1, 9, "9", "/ 15")]
    [InlineData(2, 75, "75", "/ 150")]
    [InlineData(8, 75, "75", "/ 5000")]
    public void A_card_reads_count_over_target_with_the_count_its_own_text_beside_the_bar(int quest, int stored, string count, string target)
    {
        // Quest 1 counts the level, while quests 2 and 8 both read the number of rescued
        // astronauts. That is why 75 stored once gives "75" on either card with different targets.
        var key = quest == 1 ? SavedKeys.LEVEL : SavedKeys.SAVED_SPACEMANS;
        using var menu = MenuWorld.Launch(prefs => prefs.SetInt(key, stored));

        var counter = Count(menu.Quests, quest);
        Assert.Equal(count, counter.Text);
        var goal = Progress(menu.Quests, quest).Transform.Find("Target")!.GameObject.GetComponent<UIText>()!;
        Assert.Equal(target, goal.Text);
        var bar = Progress(menu.Quests, quest).Transform.Find("Track")!.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        var countRect = counter.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        var goalRect = goal.GameObject.GetComponent<RectTransform>()!.GetScreenRect();
        // The bar must end strictly before the count starts, while count and target may touch but
        // not overlap.
        Assert.True(bar.Max.X < countRect.Min.X && countRect.Max.X <= goalRect.Min.X, "bar, count and target must stand in that order, apart");
        // The last argument is a precision of one decimal place, so rounding in the layout does
        // not fail the check that both texts stand on one line.
        Assert.Equal(countRect.Centre.Y, goalRect.Centre.Y, 1);
    }

    [Fact]
    public void The_shops_rocket_label_keeps_clear_of_the_backdrops_moon_and_the_skin_button_says_what_it_does()
    {
        // A skin other than 0 is worn, because the button back to the classic rocket is on offer
        // only then.
        using var menu = MenuWorld.Launch(prefs => prefs.SetInt(SavedKeys.SELECTED_SKIN, 6));
        var label = menu.World.Objects.First(o => o.Name == "SkinLabel").GetComponent<RectTransform>()!.GetScreenRect();
        // The small moon of the default backdrop, as the asset generator paints it: 14 % across, 16 % down, radius 30 of 540.
        var moon = new System.Numerics.Vector2(0.14f * 1080, 0.16f * 1920);
        // Clamping the moon's centre into the label's rectangle gives the label's point nearest to
        // the moon. A centre inside the label is its own nearest point, at distance 0, which fails
        // below.
        var nearest = System.Numerics.Vector2.Clamp(moon, label.Min, label.Max);
        // 60 is the moon's radius scaled to this screen: 30 on a width of 540 becomes 60 on 1080.
        Assert.True(System.Numerics.Vector2.Distance(nearest, moon) > 60, $"'YOUR ROCKET' at {label.Min}..{label.Max} sits on the moon");
        Assert.Equal("USE CLASSIC", menu.Scene.Shop.Classic.GameObject.GetComponentInChildren<UIText>()!.Text);
    }

    [Fact]
    public void A_fresh_install_shows_only_the_get_button_of_quest_6_and_skin_0()
    {
        using var menu = MenuWorld.Launch();

        // Filtering quests 1 to 8 down to the active buttons proves two things at once: 6 is
        // offered and the other seven are not.
        Assert.Equal([6], Enumerable.Range(1, 8).Where(n => GetButton(menu.Quests, n).ActiveSelf));
        Assert.True(menu.Quests.watchAdsObj!.ActiveSelf);
        Assert.Equal("Sprites/Skins/0", menu.Quests.skin!.Sprite!.Path);
    }

    /// <summary>
    /// The fill is stored count over target, held between 0 and 1: 15 of 50 gives 0.3 and 75 of
    /// 5000 gives 0.015, while 16 of 15 stays at 1 and -3 stays at 0. The text is not held back in
    /// the same way, so it still reads "16" or "-3".
    /// </summary>
    [Theory]
    [InlineData(SavedKeys.LEVEL, 15, 1, "15", 1f)]
    [InlineData(SavedKeys.LEVEL, 15, 3, "15", 0.3f)]
    [InlineData(SavedKeys.LEVEL, 15, 7, "15", 0.15f)]
    [InlineData(SavedKeys.LEVEL, 16, 1, "16", 1f)]
    [InlineData(SavedKeys.SAVED_SPACEMANS, 75, 2, "75", 0.5f)]
    [InlineData(SavedKeys.SAVED_SPACEMANS, 75, 8, "75", 0.015f)]
    [InlineData(SavedKeys.SKIN_3_AD_WATCH, 2, 4, "2", 0.4f)]
    [InlineData(SavedKeys.LEVEL, -3, 1, "-3", 0f)]
    [InlineData(SavedKeys.SAVED_SPACEMANS, int.MaxValue, 5, "2147483647", 1f)]
    public void A_card_shows_the_stored_count_in_plain_digits_and_a_bar_filled_at_most_full(string key, int stored, int quest, string count, float fill)
    {
        using var menu = MenuWorld.Launch(prefs => prefs.SetInt(key, stored));

        Assert.Equal(count, Count(menu.Quests, quest).Text);
        Assert.Equal(fill, Bar(menu.Quests, quest).FillAmount, 5);
    }

    /// <summary>
    /// A full bar and a finished quest are separate facts: the bar follows the stored level, the
    /// get button follows the completion key. Only the level is stored here, so the card keeps its
    /// progress and offers nothing.
    /// </summary>
    [Fact]
    public void Level_15_not_yet_completed_fills_quest_1_without_offering_its_skin()
    {
        using var menu = MenuWorld.Launch(prefs => prefs.SetInt(SavedKeys.LEVEL, 15));

        Assert.Equal(1f, Bar(menu.Quests, 1).FillAmount);
        Assert.False(GetButton(menu.Quests, 1).ActiveSelf);
        Assert.True(Progress(menu.Quests, 1).ActiveSelf);
    }

    [Fact]
    public void Every_quest_whose_key_is_present_trades_its_progress_for_its_get_button()
    {
        using var menu = MenuWorld.Launch(prefs =>
        {
            foreach (var n in _goalQuests)
                prefs.SetInt(SavedKeys.CompleteQuest(n), 7); // presence counts, not the value
        });

        // The range covers all eight quests, 6 included, though no key was written for it. The
        // progress check below takes only the goal quests.
        Assert.All(Enumerable.Range(1, 8), n => Assert.True(GetButton(menu.Quests, n).ActiveSelf));
        Assert.All(_goalQuests, n => Assert.False(Progress(menu.Quests, n).ActiveSelf));
        Assert.False(menu.Quests.watchAdsObj!.ActiveSelf);
    }

    [Fact]
    public void The_fifth_rewarded_video_completes_quest_4_at_once()
    {
        var ads = new FakeAdNetwork { Available = true, RewardOnShow = "skin" };
        // Starting from 3 watched videos puts the first press at 4, one short of the target, and
        // the second at 5. Both sides of the boundary are seen in one run.
        using var menu = MenuWorld.Launch(prefs => prefs.SetInt(SavedKeys.SKIN_3_AD_WATCH, 3), ads: ads);
        menu.OpenShopAt(page: 1);
        var watch = menu.Quests.watchAdsObj!.GetComponent<UIButton>()!;

        menu.Click(watch);
        Assert.Equal("4", Count(menu.Quests, 4).Text);
        Assert.False(GetButton(menu.Quests, 4).ActiveSelf);
        // At four videos the completion key must still be missing, since its mere presence would
        // offer the skin at the next menu load.
        Assert.False(menu.Prefs.HasKey(SavedKeys.CompleteQuest(4)));

        menu.Click(watch);

        Assert.Equal(2, ads.Shown);
        Assert.Equal(5, menu.Prefs.GetInt(SavedKeys.SKIN_3_AD_WATCH));
        Assert.Equal("5", Count(menu.Quests, 4).Text);
        Assert.Equal(1f, Bar(menu.Quests, 4).FillAmount);
        Assert.True(menu.Prefs.HasKey(SavedKeys.CompleteQuest(4)));
        Assert.False(watch.GameObject.ActiveSelf);
        Assert.True(GetButton(menu.Quests, 4).ActiveSelf);
        Assert.False(Progress(menu.Quests, 4).ActiveSelf);
        // The pending reward code is back at 0 once the reward has been granted, so a later reward
        // cannot be taken for this one.
        Assert.Equal(0, Params.adsPoint);
    }

    [Fact]
    public void While_no_video_is_ready_the_offer_says_so_takes_no_press_and_asking_keeps_the_reward_code()
    {
        using var menu = MenuWorld.Launch(); // the headless ad network never has a video
        menu.OpenShopAt(page: 1);
        var watch = menu.Quests.watchAdsObj!.GetComponent<UIButton>()!;

        Assert.Equal(AdButtonState.LOADING, watch.GameObject.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.Text);
        Assert.False(watch.Interactable);
        // The press on the disabled button must not reach the handler. The reward code shows it:
        // it stays 0 here and becomes 2 when the handler is called directly below.
        menu.Click(watch);
        Assert.Equal(0, Params.adsPoint);

        // Calling the handler directly goes around the disabled button. The code 2 is set before
        // any video is known to play, but neither the stored count nor its text moves without a
        // reward.
        menu.Quests.WatchAdsSkin_4();
        Assert.Equal(2, Params.adsPoint);
        Assert.False(menu.Prefs.HasKey(SavedKeys.SKIN_3_AD_WATCH));
        Assert.Equal("0", Count(menu.Quests, 4).Text);
    }

    [Fact]
    public void Getting_a_skin_saves_it_shows_it_and_closes_the_shop()
    {
        using var menu = MenuWorld.Launch();
        menu.OpenShopAt(page: 2);

        menu.Click(GetButton(menu.Quests, 6).GetComponent<UIButton>()!);

        Assert.Equal(6, menu.Prefs.GetInt(SavedKeys.SELECTED_SKIN));
        Assert.Equal("Sprites/Skins/6", menu.Quests.skin!.Sprite!.Path);
        Assert.False(menu.Scene.Shop.Root.ActiveSelf);
        Assert.Equal(1, menu.Voice("get").Starts);
        // The front is uncovered and answers again.
        menu.Click(menu.Scene.Front.Settings);
        Assert.True(menu.Menu.isSettingsShow);
    }

    /// <summary>
    /// One row puts on skin 6 from the classic rocket, the other goes back from 6 to 0. Each has
    /// its own notice, and in each the shop's marks must change sides.
    /// </summary>
    [Theory]
    [InlineData(0, 6, QuestManager.SKIN_CHOSEN)]
    [InlineData(6, 0, QuestManager.CLASSIC_CHOSEN)]
    public void Get_says_what_it_did_and_the_shop_marks_the_rocket_in_use(int wornBefore, int chosen, string said)
    {
        using var menu = MenuWorld.Launch(prefs => prefs.SetInt(SavedKeys.SELECTED_SKIN, wornBefore));
        // The classic button is there exactly while another skin is worn. It is checked before the
        // press and again after it.
        Assert.Equal(wornBefore != 0, menu.Scene.Shop.Classic.GameObject.ActiveSelf);
        AssertInUse(menu, wornBefore);
        menu.OpenShopAt(page: 2);

        // Skin 0 has no numbered get button, so choosing it means pressing the shop's classic
        // button.
        menu.Click(chosen == 0 ? menu.Scene.Shop.Classic : GetButton(menu.Quests, chosen).GetComponent<UIButton>()!);

        Assert.Equal(said, menu.World.FindObjectOfType<Game.Scenes.Notice>()!.Text);
        Assert.Equal(chosen != 0, menu.Scene.Shop.Classic.GameObject.ActiveSelf);
        AssertInUse(menu, chosen);
    }

    /// <summary>
    /// Looks at quest 6's button alone, which is enough because the callers wear either skin 6 or
    /// skin 0. In use, the button changes its label and takes no press; otherwise it reads as a
    /// normal get button.
    /// </summary>
    private static void AssertInUse(MenuWorld menu, int skin)
    {
        var six = GetButton(menu.Quests, 6);
        Assert.Equal(skin == 6 ? QuestManager.IN_USE_LABEL : QuestManager.GET_LABEL, six.Transform.Find("Label")!.GameObject.GetComponent<UIText>()!.Text);
        Assert.Equal(skin != 6, six.GetComponent<UIButton>()!.Interactable);
    }

    [Fact]
    public void The_pagers_arrows_are_off_at_its_ends_and_the_arrow_keys_turn_its_pages_while_an_arrow_has_the_focus()
    {
        using var menu = MenuWorld.Launch();
        menu.OpenShopAt(page: 0);
        var pager = menu.Scene.Shop.Pager;
        Assert.Equal((false, true), (pager.prevButton!.Interactable, pager.nextButton!.Interactable));

        // The arrow keys turn pages only while one of the pager's arrows is selected, so the focus
        // is placed there first.
        menu.World.UI.Select(pager.nextButton);
        menu.Game.Host.PressKey(Engine.Input.Key.Right); // the first key shows the ring
        menu.Game.Host.Step();
        // Pages count from 0 and the last is 3, so three presses walk from the first page to the
        // end. A frame must pass after each press for the key to be handled.
        for (var page = 1; page <= 3; page++)
        {
            menu.Game.Host.PressKey(Engine.Input.Key.Right);
            menu.Game.Host.Step();
            Assert.Equal(page, ScrollSnapRect.CurrentPage);
        }
        // The next arrow went off at the end and handed the focus over.
        Assert.Same(pager.prevButton, menu.World.UI.Selected);
        Assert.Equal((true, false), (pager.prevButton.Interactable, pager.nextButton.Interactable));

        menu.Game.Host.PressKey(Engine.Input.Key.Left);
        menu.Game.Host.Step();
        Assert.Equal(2, ScrollSnapRect.CurrentPage);
        Assert.True(pager.nextButton.Interactable);
    }

    [Fact]
    public void The_chosen_skin_is_shown_again_when_the_menu_loads()
    {
        using var menu = MenuWorld.Launch(prefs => prefs.SetInt(SavedKeys.SELECTED_SKIN, 3));

        Assert.Equal("Sprites/Skins/3", menu.Quests.skin!.Sprite!.Path);
    }

    /// <summary>
    /// Both an index past the sprites and a negative one fall back to skin 0 on screen, with a log
    /// line naming the saved number.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_saved_skin_without_a_sprite_shows_skin_0_and_says_so(int saved)
    {
        using var menu = MenuWorld.Launch(prefs => prefs.SetInt(SavedKeys.SELECTED_SKIN, saved));

        Assert.Equal("Sprites/Skins/0", menu.Quests.skin!.Sprite!.Path);
        Assert.True(menu.Log.Contains("Skin " + saved + " has no sprite; showing skin 0."));
        // The fallback changes only what is shown. The saved number stays as it was.
        Assert.Equal(saved, menu.Prefs.GetInt(SavedKeys.SELECTED_SKIN));
    }
}
