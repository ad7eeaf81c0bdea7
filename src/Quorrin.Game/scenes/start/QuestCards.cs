/*
 * Makes the UI objects of a quest card under a pager page and hands them to the quest manager.
 * Build creates one card and returns its parts as a Card, and Wire then stores those parts in the
 * manager's numbered fields for that quest, so a card has to be built before it is wired.
 * WatchAdsButton adds one more button to a finished card and leaves it to the caller to pass on.
 * Nothing is remembered here: once wired, the manager's own references are what tie a quest to its
 * card.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// One quest card of the shop: the quest's skin, its caption, the progress group (bar and count) and the
/// get button, which stays hidden until the quest is complete. The shop's quest manager is wired to each part.
/// </summary>
internal static class QuestCards
{
    public static readonly Vector2 CardSize = new(960, 400);

    /// <summary>
    /// Bar is null for quest 6, whose progress group holds a line of text and no bar. Root is kept
    /// so that further buttons can be parented to the card.
    /// </summary>
    public sealed record Card(GameObject Root, UIText Caption, UIImage? Bar, UIText Count, GameObject Progress, UIButton GetButton);

    public static Card Build(GameObject page, QuestManager quests, int quest, Vector2 position)
    {
        var panel = Ui.Image(page, "Quest_" + quest, Look.PANEL_SPRITE, Ui.Centre, position, CardSize, Look.Panel);
        panel.SliceBorder = Look.PANEL_SLICE;
        var card = panel.GameObject;
        Ui.Image(card, "Skin", QuestManager.SkinSprite(quest), Ui.Centre, new Vector2(-340, 0), new Vector2(170, 266)).PreserveAspect = true;
        // The quest manager writes the captions of quests with a goal; quest 6's stays as drawn here.
        var caption = Ui.Text(card, "Caption", quest == 6 ? "FREE SKIN" : "", 52, Ui.Centre, new Vector2(90, 115), new Vector2(700, 80));

        var progress = Ui.Rect(card, "Progress", Ui.Centre, new Vector2(90, 0), new Vector2(700, 80));
        UIImage? bar = null;
        UIText count;
        if (quest == 6)
        {
            count = Ui.Text(progress, "Count", "A GIFT FOR EVERY PILOT", 40, Ui.Centre, Vector2.Zero, new Vector2(700, 80), Look.TextDim);
        }
        else
        {
            Ui.Image(progress, "Track", Look.PROGRESS_TRACK_SPRITE, Ui.Centre, new Vector2(-130, 0), new Vector2(420, 56)).SliceBorder = 24;
            // Same centre and size as the track, so FillAmount reads as the share of the track
            // that is covered. It starts empty and does not catch presses.
            bar = Ui.Image(progress, "Fill", Look.PROGRESS_FILL_SPRITE, Ui.Centre, new Vector2(-130, 0), new Vector2(420, 56));
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0;
            bar.RaycastTarget = false;
            // "count / target": the count is the quest manager's own text, the goal stands beside it.
            count = Ui.Text(progress, "Count", "0", 46, Ui.Centre, new Vector2(160, 0), new Vector2(140, 80), Look.Gold, TextAlign.Right);
            // The count's box ends at x = 160 + 70 = 230 and is right-aligned; this one starts at
            // 320 - 75 = 245 and is left-aligned. The two therefore meet around a 15-unit gap
            // however many digits the count has. A quest without a target would read "/ 0".
            Ui.Text(progress, "Target", "/ " + DecimalText.Of(QuestManager.TargetOf(quest) ?? 0), 38, Ui.Centre, new Vector2(320, 0), new Vector2(150, 80),
                Look.TextDim, TextAlign.Left);
        }

        // The lambda captures this call's quest number, so each card's button asks for its own
        // skin.
        var get = Ui.Button(card, "GetButton", Look.BUTTON_GREEN_SPRITE, Ui.Centre, new Vector2(90, -110), new Vector2(320, 110),
            () => quests.GetSkin(quest), "GET", 52);
        get.GameObject.SetActive(false);
        return new Card(card, caption, bar, count, progress, get);
    }

    /// <summary>Quest 4's offer of a rewarded video, beside its progress.</summary>
    public static UIButton WatchAdsButton(Card card, QuestManager quests)
    {
        // Sits at the same point as the GET button, which starts hidden; the two would overlap if
        // both were active.
        var button = Ui.Button(card.Root, "WatchAds", Look.BUTTON_ORANGE_SPRITE, Ui.Centre, new Vector2(90, -110), new Vector2(420, 110),
            quests.WatchAdsSkin_4, "WATCH AD", 48);
        AdButtonState.On(button);
        return button;
    }

    /// <summary>
    /// Every case fills the five fields of one quest in the order caption, bar, count, progress
    /// group, get button. Caption and count share a type, and so do the last two, so swapping them
    /// still compiles. A further quest needs its own fields on the manager and its own case here.
    /// </summary>
    public static void Wire(QuestManager quests, int quest, Card card)
    {
        var progress = card.Progress;
        var get = card.GetButton.GameObject;
        switch (quest)
        {
            case 1: (quests.questText_1, quests.questProgress_1, quests.questProgressText_1, quests.progress_1, quests.getButton_1) = (card.Caption, card.Bar, card.Count, progress, get); break;
            case 2: (quests.questText_2, quests.questProgress_2, quests.questProgressText_2, quests.progress_2, quests.getButton_2) = (card.Caption, card.Bar, card.Count, progress, get); break;
            case 3: (quests.questText_3, quests.questProgress_3, quests.questProgressText_3, quests.progress_3, quests.getButton_3) = (card.Caption, card.Bar, card.Count, progress, get); break;
            case 4: (quests.questText_4, quests.questProgress_4, quests.questProgressText_4, quests.progress_4, quests.getButton_4) = (card.Caption, card.Bar, card.Count, progress, get); break;
            case 5: (quests.questText_5, quests.questProgress_5, quests.questProgressText_5, quests.progress_5, quests.getButton_5) = (card.Caption, card.Bar, card.Count, progress, get); break;
            // The bar is null here, so questProgress_6 is left null.
            case 6: (quests.questText_6, quests.questProgress_6, quests.questProgressText_6, quests.progress_6, quests.getButton_6) = (card.Caption, card.Bar, card.Count, progress, get); break;
            case 7: (quests.questText_7, quests.questProgress_7, quests.questProgressText_7, quests.progress_7, quests.getButton_7) = (card.Caption, card.Bar, card.Count, progress, get); break;
            case 8: (quests.questText_8, quests.questProgress_8, quests.questProgressText_8, quests.progress_8, quests.getButton_8) = (card.Caption, card.Bar, card.Count, progress, get); break;
            default: throw new ArgumentOutOfRangeException(nameof(quest), quest, "There are eight quests.");
        }
    }
}
