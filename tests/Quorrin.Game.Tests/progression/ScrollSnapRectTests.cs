/*
 * Checks the shop's pager in a small PagerWorld: page layout, drags and flicks, arrows, wheel,
 * gliding and indicator icons. A test builds a pager with a given view size and starting page,
 * acts on it, calls Settle so the glide can finish, and then compares the current page, the
 * content's position and the number of clicks heard. The current page is a static shared between
 * pagers, and creating a pager sets it anew. Positions run against the pages: to show a page on
 * the right, the content moves left.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Tests.Progression;

/// <summary>
/// Keeps these tests from running beside the menu tests, whose shop pager writes the same static
/// CurrentPage.
/// </summary>
[Collection(nameof(MenuCollection))]
public sealed class ScrollSnapRectTests
{
    private static readonly Vector2 _wide = new(1080, 400);

    /// <summary>
    /// Pages sit around the content's centre, and each page position is the negative of where that
    /// page sits. Three pages of 1080 sit at -1080, 0 and 1080, so page 0 shows with the content at
    /// 1080. Vertical pages run downward from +900, which turns the signs round.
    /// </summary>
    public static TheoryData<int, float, bool, float[], float[]> Layouts => new()
    {
        // pages, view size along the axis, horizontal, where the pages sit, the page positions
        { 3, 1080, true, [-1080, 0, 1080], [1080, 0, -1080] },
        { 3, 1081, true, [-1081, 0, 1081], [1081, 0, -1081] },
        // 1081 wide: offset 540 (halved and truncated), so two pages sit one unit off centre.
        { 2, 1081, true, [-541, 540], [541, -540] },
        { 1, 1081.9f, true, [0], [0] },
        { 3, 900, false, [900, 0, -900], [-900, 0, 900] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Pages_are_laid_out_in_whole_units_and_each_page_position_shows_that_page(int pages, float size, bool horizontal, float[] placed, float[] positions)
    {
        var view = horizontal ? new Vector2(size, 400) : new Vector2(600, size);
        using var pager = PagerWorld.Create(pages, view, horizontal, !horizontal);
        Vector2 Along(float v) => horizontal ? new Vector2(v, 0) : new Vector2(0, v);

        Assert.Equal(placed.Select(Along), pager.Pages.Select(p => p.AnchoredPosition));
        Assert.Equal(Along(positions[0]), pager.Position);
        for (var i = 1; i < pages; i++)
        {
            pager.Pager.NextScreen();
            pager.Settle();
            Assert.Equal(Along(positions[i]), pager.Position);
        }
        // The cast drops the fraction before multiplying, as the layout does: a view of 1081.9
        // with one page gives content 1081 long.
        var along = (int)size * pages;
        Assert.Equal(horizontal ? new Vector2(along, 400) : new Vector2(600, along), pager.Content.Size);
    }

    public static TheoryData<float, float, int, int> Drags => new()
    {
        // content moved by (negative: toward the next page), real seconds, page reached, clicks
        { -150, 0.2f, 2, 1 },
        { 150, 0.2f, 0, 1 },
        { -150, 0.5f, 1, 0 },
        { -100, 0.2f, 1, 0 },   // exactly the distance threshold: not a flick
        { -101, 0.2f, 2, 1 },
        { -150, 0.3f, 1, 0 },   // exactly the time threshold: not a flick
        { -1080, 0.2f, 2, 0 },  // a page or more is never a flick; it settles on the nearest page
        { -1079, 0.2f, 2, 1 },
        { 1080, 0.2f, 0, 0 },
        { -600, 0.5f, 2, 0 },
        { -540, 0.5f, 1, 0 },   // halfway between pages 1 and 2: the lower one
        { 540, 0.5f, 0, 0 },    // halfway between pages 0 and 1: the lower one
    };

    /// <summary>
    /// A flick needs more than 100 units but less than a page, in under 0.3 seconds, and turns one
    /// page with a click. Anything else glides silently to the nearest page: -600 in 0.5 seconds is
    /// 480 from page 2 and 600 from page 1, so it ends on page 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_ends_in_a_flick_of_one_page_or_settles_on_the_nearest(float move, float seconds, int page, int clicks)
    {
        using var pager = PagerWorld.Create(3, _wide, startingPage: 1);

        pager.Drag(new Vector2(move, 0), seconds);
        pager.Settle();

        Assert.Equal(page, ScrollSnapRect.CurrentPage);
        // With three pages of 1080 the content rests at 1080, 0 or -1080 for pages 0, 1 and 2.
        Assert.Equal(new Vector2(1080 - page * 1080, 0), pager.Position);
        Assert.Equal(clicks, pager.Click.Starts);
    }

    [Theory]
    [InlineData(-150, 2)]
    [InlineData(150, 0)]
    public void On_a_vertical_pager_a_flick_up_turns_to_the_next_page(float move, int page)
    {
        using var pager = PagerWorld.Create(3, new Vector2(600, 900), horizontal: false, vertical: true, startingPage: 1);

        // The rows keep the meaning "negative is toward the next page", so the sign is turned for
        // the vertical axis: -150 becomes a drag of 150 upward, which leads to page 2.
        pager.Drag(new Vector2(0, -move), 0.2f);
        pager.Settle();

        Assert.Equal(page, ScrollSnapRect.CurrentPage);
        Assert.Equal(new Vector2(0, -900 + page * 900), pager.Position);
    }

    [Theory]
    [InlineData(0, "Previous", 0, 0)]
    [InlineData(2, "Next", 2, 0)]
    [InlineData(0, "Next", 1, 1)]
    [InlineData(2, "Previous", 1, 1)]
    public void The_arrow_buttons_turn_one_page_with_a_click_and_are_off_at_the_ends(int start, string button, int page, int clicks)
    {
        using var pager = PagerWorld.Create(3, _wide, startingPage: start);
        var arrow = button == "Next" ? pager.Next : pager.Previous;
        // The expected click count doubles as the expected state: a row without a click is one
        // whose arrow is off at that end.
        Assert.Equal(clicks == 1, arrow.Interactable);

        pager.Press(arrow);
        pager.Settle();

        Assert.Equal(page, ScrollSnapRect.CurrentPage);
        Assert.Equal(new Vector2(1080 - page * 1080, 0), pager.Position);
        Assert.Equal(clicks, pager.Click.Starts);
    }

    /// <summary>
    /// The first frame of 0.05 seconds covers half the way, from 1080 to 540. From 0.1 seconds on,
    /// one frame covers all of it, and 0.25 must land on the page too, not shoot past it.
    /// </summary>
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.25f, true)]
    [InlineData(0.05f, false)]
    public void A_frame_of_a_tenth_of_a_second_or_more_finishes_the_glide_and_stops_the_view(float frame, bool arrived)
    {
        using var pager = PagerWorld.Create(3, _wide);
        pager.Pager.NextScreen();
        // The view gets a speed of its own, so the test can tell that arriving clears it and that
        // an unfinished glide does not.
        pager.Scroll.Velocity = new Vector2(-30, 0);

        pager.Game.Host.FrameDelta = frame;
        pager.Game.Host.Step();

        Assert.Equal(arrived, pager.Position == Vector2.Zero);
        Assert.Equal(arrived, pager.Scroll.Velocity == Vector2.Zero);
    }

    [Fact]
    public void A_new_drag_stops_a_glide_where_it_is()
    {
        using var pager = PagerWorld.Create(3, _wide);
        pager.Pager.NextScreen();
        pager.Game.Host.FrameDelta = 0.05f;
        pager.Game.Host.Step();
        var halfway = pager.Position;

        // The drag begins without moving anything. If the glide were still running, the five
        // frames after it would carry the content on from 540.
        pager.Pager.OnBeginDrag(new Quorrin.Engine.UI.PointerEventData());
        pager.Game.Host.Step(5);

        Assert.Equal(new Vector2(540, 0), halfway);
        Assert.Equal(halfway, pager.Position);
    }

    [Fact]
    public void The_indicator_icons_follow_the_page_in_view()
    {
        using var pager = PagerWorld.Create(3, _wide, icons: 3);
        Assert.Equal([PagerWorld.Selected, null, null], pager.Icons.Select(i => i!.Sprite));

        pager.Pager.NextScreen();
        pager.Settle();

        // Only the icon being left gets the unselected sprite, so the third, never visited, still
        // has none.
        Assert.Equal([PagerWorld.Unselected, PagerWorld.Selected, null], pager.Icons.Select(i => i!.Sprite));
        Assert.Equal(new Vector2(30, 30), pager.Icons[1]!.GetComponent<Quorrin.Engine.UI.RectTransform>()!.Size);
    }

    [Fact]
    public void Four_icons_for_five_pages_warn_once_change_nothing_and_paging_still_works()
    {
        using var pager = PagerWorld.Create(5, _wide, icons: 4);
        const string warning = "Different count of pages and selection icons - will not show page selection";

        // Two page turns, one by call and one by flick, show that the warning is not repeated with
        // each turn and that the page still reaches 2.
        pager.Pager.NextScreen();
        pager.Settle();
        pager.Drag(new Vector2(-150, 0), 0.2f);
        pager.Settle();

        Assert.Equal(1, pager.Log.Count(warning));
        Assert.All(pager.Icons, i => Assert.Null(i!.Sprite));
        Assert.Equal(2, ScrollSnapRect.CurrentPage);
    }

    [Fact]
    public void An_icon_without_an_image_is_named_and_skipped()
    {
        using var pager = PagerWorld.Create(3, _wide, icons: 3, bareIcons: [1]);

        // Going from page 0 through 1 to 2 both selects and leaves the bare icon, so each of those
        // steps has to cope with the missing image.
        pager.Pager.NextScreen();
        pager.Settle();
        pager.Pager.NextScreen();
        pager.Settle();

        Assert.True(pager.Log.Contains("Page selection icon at position 1 is missing Image component"));
        Assert.Equal([PagerWorld.Unselected, PagerWorld.Selected], new[] { pager.Icons[0]!.Sprite, pager.Icons[2]!.Sprite });
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void A_view_that_scrolls_both_ways_or_neither_warns_and_pages_horizontally(bool horizontal, bool vertical, bool warns)
    {
        using var pager = PagerWorld.Create(2, new Vector2(1080, 900), horizontal, vertical);

        Assert.Equal(warns, pager.Log.Contains("Confusing setting of horizontal/vertical direction. Default set to horizontal."));
        var pagesSideBySide = horizontal || !vertical;
        // Only vertical without horizontal pages downward; both or neither falls back to sideways.
        // With two pages the first rests half a view off centre: 1080 / 2 = 540 across, or 900 / 2
        // = 450 down.
        Assert.Equal(pagesSideBySide ? new Vector2(540, 0) : new Vector2(0, -450), pager.Position);
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(7, 2)]
    public void A_starting_page_out_of_range_is_clamped(int start, int page)
    {
        using var pager = PagerWorld.Create(3, _wide, startingPage: start);

        Assert.Equal(page, ScrollSnapRect.CurrentPage);
        Assert.Equal(new Vector2(1080 - page * 1080, 0), pager.Position);
    }

    [Fact]
    public void The_current_page_is_one_value_for_every_pager_and_each_start_resets_it()
    {
        using var first = PagerWorld.Create(3, _wide, startingPage: 2);
        using var second = PagerWorld.Create(3, _wide, startingPage: 0);

        // The first pager shows its last page, yet "next" counts from the page the second one set.
        first.Pager.NextScreen();
        first.Settle();

        Assert.Equal(1, ScrollSnapRect.CurrentPage);
        Assert.Equal(Vector2.Zero, first.Position);
    }

    /// <summary>
    /// Negative notches go forward and positive ones back, and the target is held within the pages:
    /// 3 notches back from page 0 stay on 0. Two notches in one frame turn two pages but click
    /// once.
    /// </summary>
    [Theory]
    [InlineData(0, -1, 1)]
    [InlineData(0, -2, 2)]
    [InlineData(2, 1, 1)]
    [InlineData(2, -1, 2)] // the last page: nothing to turn to, no click
    [InlineData(0, 3, 0)]
    public void The_wheel_over_the_pager_turns_a_page_per_notch(int from, float notches, int to)
    {
        using var pager = PagerWorld.Create(3, _wide, startingPage: from);
        // The clicks so far are noted after settling, so that only those caused by the wheel are
        // compared.
        pager.Settle();
        var clicks = pager.Click.Starts;
        var world = pager.Game.World;

        // The pointer is placed over the middle of the view, not pressed, because the wheel is
        // meant for whatever lies under it.
        world.Input.SetPointer(false, pager.Scroll.GetComponent<Quorrin.Engine.UI.RectTransform>()!.GetScreenRect().Centre);
        world.Input.SetWheel(notches);
        world.Step(1f / 60);
        pager.Settle();

        Assert.Equal(to, ScrollSnapRect.CurrentPage);
        Assert.Equal(from == to ? clicks : clicks + 1, pager.Click.Starts);
    }
}
