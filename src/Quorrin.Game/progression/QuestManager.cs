/*
 * Fills the shop from saved progress and lets the player wear a skin. Start draws the cards from
 * the stored counts, then swaps progress for a get button on each quest whose completion flag is
 * saved, and last shows and marks the selected skin. Counts and flags are separate entries: the
 * bars read the counts, while the get buttons, quest 6 apart, wait for flags that QuestRules
 * writes. GetSkin saves a new choice and refreshes both the picture and the cards. BuySkin_4
 * raises quest 4's count and can complete that quest while the shop is open.
 */
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Ads;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;

namespace Quorrin.Game.Progression;

/// <summary>
/// The shop screen: draws the eight quest cards from the saved progress, shows the completed ones with
/// their get buttons, picks the rocket's skin, and runs quest 4, which is advanced by watching rewarded videos here.
/// </summary>
public sealed class QuestManager : Component, IQuestAdReward
{
    private const string SKIN_PATH = "Sprites/Skins/";

    /// <summary>The rocket picture of a skin by its number.</summary>
    public static string SkinSprite(int number) => SKIN_PATH + DecimalText.Of(number);
    private const int QUEST_4_ADS_POINT = 2;

    public UIImage? skin;
    public GameObject? watchAdsObj;
    public GameObject? shopObj;

    public UIImage? questProgress_1, questProgress_2, questProgress_3, questProgress_4,
        questProgress_5, questProgress_6, questProgress_7, questProgress_8;
    public UIText? questProgressText_1, questProgressText_2, questProgressText_3, questProgressText_4,
        questProgressText_5, questProgressText_6, questProgressText_7, questProgressText_8;
    public UIText? questText_1, questText_2, questText_3, questText_4,
        questText_5, questText_6, questText_7, questText_8;
    public GameObject? progress_1, progress_2, progress_3, progress_4,
        progress_5, progress_6, progress_7, progress_8;
    public GameObject? getButton_1, getButton_2, getButton_3, getButton_4,
        getButton_5, getButton_6, getButton_7, getButton_8;
    /// <summary>Puts the classic rocket (skin 0) back on; offered only while another skin is in use.</summary>
    public GameObject? classicButton;

    public const string IN_USE_LABEL = "IN USE";
    public const string GET_LABEL = "GET";
    public const string CLASSIC_CHOSEN = "The classic rocket flies your next run.";
    public const string SKIN_CHOSEN = "Your new rocket flies your next run.";

    private IPrefs Prefs => World.Services.Get<IPrefs>();

    public override void Start()
    {
        SetCurrentQuestProgress_1();
        SetCurrentQuestProgress_2();
        SetCurrentQuestProgress_3();
        SetCurrentQuestProgress_4();
        SetCurrentQuestProgress_5();
        SetCurrentQuestProgress_7();
        SetCurrentQuestProgress_8();
        CheckCompleteQuest();
        ShowSkin(Prefs.GetInt(SavedKeys.SELECTED_SKIN));
        MarkInUse(Prefs.GetInt(SavedKeys.SELECTED_SKIN));
    }

    /// <summary>
    /// Quests 1, 3 and 7 read the same stored level, and quests 2, 5 and 8 the same rescue count,
    /// so one stored number moves three bars, each measured against its own target.
    /// </summary>
    public void SetCurrentQuestProgress_1() => DrawCard(SavedKeys.LEVEL, Quests.questTarget_1, "REACH LEVEL " + DecimalText.Of(Quests.questTarget_1), questProgress_1, questProgressText_1, questText_1);
    public void SetCurrentQuestProgress_2() => DrawCard(SavedKeys.SAVED_SPACEMANS, Quests.questTarget_2, "SAVE " + DecimalText.Of(Quests.questTarget_2) + " ASTRONAUTS", questProgress_2, questProgressText_2, questText_2);
    public void SetCurrentQuestProgress_3() => DrawCard(SavedKeys.LEVEL, Quests.questTarget_3, "REACH LEVEL  " + DecimalText.Of(Quests.questTarget_3), questProgress_3, questProgressText_3, questText_3);
    /// <summary>
    /// The key's name speaks of skin 3, but the count under it belongs to quest 4: BuySkin_4 raises
    /// it and QuestRules compares it with quest 4's target.
    /// </summary>
    public void SetCurrentQuestProgress_4() => DrawCard(SavedKeys.SKIN_3_AD_WATCH, Quests.questTarget_4, "WATCH " + DecimalText.Of(Quests.questTarget_4) + " ADS", questProgress_4, questProgressText_4, questText_4);
    public void SetCurrentQuestProgress_5() => DrawCard(SavedKeys.SAVED_SPACEMANS, Quests.questTarget_5, "SAVE " + DecimalText.Of(Quests.questTarget_5) + " ASTRONAUTS", questProgress_5, questProgressText_5, questText_5);
    public void SetCurrentQuestProgress_7() => DrawCard(SavedKeys.LEVEL, Quests.questTarget_7, "REACH LEVEL  " + DecimalText.Of(Quests.questTarget_7), questProgress_7, questProgressText_7, questText_7);
    public void SetCurrentQuestProgress_8() => DrawCard(SavedKeys.SAVED_SPACEMANS, Quests.questTarget_8, "SAVE " + DecimalText.Of(Quests.questTarget_8) + " ASTRONAUTS", questProgress_8, questProgressText_8, questText_8);

    /// <summary>The goal of a quest with one; quest 6 (the free skin) has none.</summary>
    public static int? TargetOf(int quest) => quest switch
    {
        1 => Quests.questTarget_1,
        2 => Quests.questTarget_2,
        3 => Quests.questTarget_3,
        4 => Quests.questTarget_4,
        5 => Quests.questTarget_5,
        7 => Quests.questTarget_7,
        8 => Quests.questTarget_8,
        _ => null,
    };

    /// <summary>
    /// Moves cards one way, from progress to get button, and leaves unfinished ones alone, so it
    /// can run again after a new completion, as BuySkin_4 does.
    /// </summary>
    public void CheckCompleteQuest()
    {
        ShowCompleteIfDone(1, progress_1, getButton_1);
        ShowCompleteIfDone(2, progress_2, getButton_2);
        ShowCompleteIfDone(3, progress_3, getButton_3);
        if (ShowCompleteIfDone(4, progress_4, getButton_4))
            watchAdsObj?.SetActive(false);
        ShowCompleteIfDone(5, progress_5, getButton_5);
        ShowCompleteIfDone(7, progress_7, getButton_7);
        ShowCompleteIfDone(8, progress_8, getButton_8);
        // Quest 6 has no target and no flag to wait for, so its button is shown without a check.
        getButton_6?.SetActive(true);
    }

    /// <summary>
    /// One number names the saved choice, the sprite and the card: id 3 loads sprite 3 and marks
    /// card 3, while id 0 is the classic rocket and marks no card.
    /// </summary>
    public void GetSkin(int id)
    {
        this.PlaySound("get");
        Prefs.SetInt(SavedKeys.SELECTED_SKIN, id);
        ShowSkin(id);
        MarkInUse(id);
        shopObj?.SetActive(false);
        Scenes.Notice.Show(World, id == 0 ? CLASSIC_CHOSEN : SKIN_CHOSEN);
    }

    /// <summary>The card of the skin in use says so instead of offering it again; the classic rocket is offered only while it is not worn.</summary>
    public void MarkInUse(int id)
    {
        // The order is the rule here: the button at index n - 1 belongs to skin n, so moving an
        // entry would mark the wrong card.
        GameObject?[] buttons = [getButton_1, getButton_2, getButton_3, getButton_4, getButton_5, getButton_6, getButton_7, getButton_8];
        for (var n = 1; n <= buttons.Length; n++)
        {
            if (buttons[n - 1] is not { } button)
                continue;
            var inUse = n == id;
            if (button.GetComponent<UIButton>() is { } press)
                press.Interactable = !inUse;
            // The caption is found by the child's name, so a button whose child is not called
            // "Label" keeps its old text, though it is still switched on or off above.
            if (button.Transform.Find("Label")?.GameObject.GetComponent<UIText>() is { } label)
                label.Text = inUse ? IN_USE_LABEL : GET_LABEL;
        }
        classicButton?.SetActive(id != 0);
    }

    public void WatchAdsSkin_4()
    {
        IronSourceManager.AskForVideo(World, QUEST_4_ADS_POINT, "No ad manager is running; quest 4 cannot ask for a video.");
    }

    public void BuySkin_4()
    {
        // The new count is stored before the card is redrawn, because DrawCard reads the store and
        // not the static copy. With 1 stored, 2 is written, the card shows 2, and the same 2 goes
        // to the rule.
        Quests.currentQuest_4 = Prefs.GetInt(SavedKeys.SKIN_3_AD_WATCH) + 1;
        Prefs.SetInt(SavedKeys.SKIN_3_AD_WATCH, Quests.currentQuest_4);
        SetCurrentQuestProgress_4();
        // True when this video brings the count exactly to the target. The flag is saved by then,
        // so CheckCompleteQuest finds it and swaps the card at once.
        if (QuestRules.AdvertWatched(Prefs, Quests.currentQuest_4))
        {
            watchAdsObj?.SetActive(false);
            CheckCompleteQuest();
        }
    }

    /// <summary>
    /// Draws one card from the count stored under the key. A stored 5 against a target of 20 fills
    /// 1 / 20 * 5 = 0.25 of the bar and prints "5". The target is the divisor, so it must not be
    /// zero. Each of the three widgets may be missing without affecting the others.
    /// </summary>
    private void DrawCard(string key, int target, string caption, UIImage? bar, UIText? count, UIText? captionLabel)
    {
        var stored = Prefs.GetInt(key);
        var value = (float)stored;
        // The image keeps its fill within 0 to 1, so a count past the target shows a full bar.
        if (bar is not null) bar.FillAmount = 1f / target * value;
        if (captionLabel is not null) captionLabel.Text = caption;
        // Plain digits of what the store holds: the same as the float prints for every count the game reaches.
        if (count is not null) count.Text = DecimalText.Of(stored);
    }

    /// <summary>
    /// Tests that the flag exists and does not look at its value. The result lets the caller do
    /// more for a finished quest, as quest 4 does by hiding its advert button.
    /// </summary>
    private bool ShowCompleteIfDone(int quest, GameObject? progress, GameObject? getButton)
    {
        if (!Prefs.HasKey(SavedKeys.CompleteQuest(quest)))
            return false;
        progress?.SetActive(false);
        getButton?.SetActive(true);
        return true;
    }

    private void ShowSkin(int id)
    {
        if (skin is null)
            return;
        var resources = World.Services.Get<IResources>();
        var sprite = resources.LoadSprite(SkinSprite(id));
        // A selected number without a picture falls back to skin 0 on screen only; the saved
        // selection keeps its number.
        if (sprite is null)
        {
            Log.Warning("Skin " + DecimalText.Of(id) + " has no sprite; showing skin 0.");
            sprite = resources.LoadSprite(SkinSprite(0));
        }
        skin.Sprite = sprite;
    }
}
