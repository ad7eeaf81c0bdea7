/*
 * Lays out the shop under a full-size root and returns the parts that the menu needs as a Parts
 * record. Build puts the quest manager on the root first, because the skin picture, the classic
 * button and the quest cards are all stored in it or call it. BuildPager then fills the pages with
 * cards, wires each to the manager, and joins dots, arrows and scrolling in one ScrollSnapRect.
 * The pager is created after the arrows it refers to, and the arrows' key handlers after the pager
 * they refer to.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// The shop: the rocket in use, and the eight quest cards two to a page in a pager with arrows and page
/// dots. It waits off screen, active, so its quest manager draws the cards when the menu loads.
/// </summary>
internal static class ShopScreen
{
    /// <summary>
    /// The card offsets in BuildPager suit two cards: a third would sit at y = 215 - 860 = -645,
    /// beyond the page's lower edge at -450.
    /// </summary>
    public const int CARDS_PER_PAGE = 2;
    public static readonly Vector2 PagerSize = new(1080, 900);

    public sealed record Parts(GameObject Root, RectTransform Rect, QuestManager Quests, ScrollSnapRect Pager, UIButton Close, UIButton Classic);

    public static Parts Build(GameObject canvas, Action close)
    {
        var root = Ui.Fill(canvas, "Shop");
        var quests = root.AddComponent(new QuestManager { shopObj = root });
        Ui.Cover(root, "Backdrop", Look.DEFAULT_BACKGROUND, Look.Backdrop);
        Ui.Text(root, "Title", "SHOP", 96, Ui.Top, new Vector2(0, -120), new Vector2(700, 130), Look.Gold);
        var closeButton = Ui.IconButton(root, "Close", Look.Icon("close"), Ui.TopLeft, new Vector2(110, -120), 140, close, Look.Danger);

        // Right of the backdrop's moon, so the label reads on dark sky.
        Ui.Text(root, "SkinLabel", "YOUR ROCKET", 40, Ui.Top, new Vector2(-150, -250), new Vector2(300, 60), Look.TextDim);
        quests.skin = Ui.Image(root, "skin", QuestManager.SkinSprite(0), Ui.Top, new Vector2(-150, -480), new Vector2(230, 360));
        quests.skin.PreserveAspect = true;
        // Skin 0 is the classic rocket, the same index that the picture above starts with.
        var classic = Ui.Button(root, "Classic", Look.BUTTON_BLUE_SPRITE, Ui.Top, new Vector2(270, -470), new Vector2(400, 120),
            () => quests.GetSkin(0), "USE CLASSIC", 46);
        quests.classicButton = classic.GameObject;

        var pager = BuildPager(root, quests);
        return new Parts(root, root.GetComponent<RectTransform>()!, quests, pager, closeButton, classic);
    }

    private static ScrollSnapRect BuildPager(GameObject root, QuestManager quests)
    {
        var view = Ui.Rect(root, "QuestPager", Ui.Centre, new Vector2(0, -250), PagerSize);
        var content = Ui.Rect(view, "Content", Ui.Centre, Vector2.Zero, PagerSize);
        // Division rounded up, so a part-filled last page would still count: (8 + 2 - 1) / 2 = 4
        // pages.
        var pages = (8 + CARDS_PER_PAGE - 1) / CARDS_PER_PAGE;
        for (var p = 0; p < pages; p++)
        {
            var page = Ui.Rect(content, "Page_" + (p + 1), Ui.Centre, Vector2.Zero, PagerSize);
            for (var slot = 0; slot < CARDS_PER_PAGE; slot++)
            {
                // Quests are numbered from 1: page index 1, slot 1 gives 1 * 2 + 1 + 1 = 4. The
                // slots must come to exactly eight; three per page would make nine and ask for
                // quest 9, for which Wire has no case.
                var quest = p * CARDS_PER_PAGE + slot + 1;
                // The slots lie at y = 215 and -215, which leaves 30 units between cards 400 high.
                var card = QuestCards.Build(page, quests, quest, new Vector2(0, 215 - slot * 430));
                QuestCards.Wire(quests, quest, card);
                if (quest == 4)
                    quests.watchAdsObj = QuestCards.WatchAdsButton(card, quests).GameObject;
            }
        }

        var dots = Ui.Rect(root, "PageDots", Ui.Bottom, new Vector2(0, 200), new Vector2(400, 60));
        // Centres the row whatever the number of pages: four dots land at x = -105, -35, 35 and
        // 105.
        for (var p = 0; p < pages; p++)
            Ui.Image(dots, "Dot_" + (p + 1), Look.DOT_OFF_SPRITE, Ui.Centre, new Vector2((p - (pages - 1) / 2f) * 70, 0), new Vector2(40, 40)).RaycastTarget = false;
        var previous = Ui.IconButton(root, "Previous", Look.ARROW_LEFT_SPRITE, Ui.Bottom, new Vector2(-400, 200), 130);
        var next = Ui.IconButton(root, "Next", Look.ARROW_RIGHT_SPRITE, Ui.Bottom, new Vector2(400, 200), 130);

        view.AddComponent(new ScrollRect { Content = content.GetComponent<RectTransform>(), Horizontal = true, Vertical = false, Inertia = false });
        var resources = root.World.Services.Get<IResources>();
        var pager = view.AddComponent(new ScrollSnapRect
        {
            prevButton = previous,
            nextButton = next,
            unselectedPage = resources.LoadSprite(Look.DOT_OFF_SPRITE),
            selectedPage = resources.LoadSprite(Look.DOT_ON_SPRITE),
            pageSelectionIcons = dots,
        });
        // Each arrow gets its own handler, since the handler compares its own object with the
        // pager's next button to find the opposite arrow. Without a pager it would decline every
        // step.
        previous.GameObject.AddComponent(new PagerArrowKeys { pager = pager });
        next.GameObject.AddComponent(new PagerArrowKeys { pager = pager });
        return pager;
    }
}
