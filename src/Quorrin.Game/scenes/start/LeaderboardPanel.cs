/*
 * Builds the leaderboard's canvas once, with a fixed set of row objects in a vertical scroll list,
 * and returns the pieces needed to fill and show it. Build makes the frame and header, BuildList
 * creates the viewport and its content, and BuildRow then adds the rows to that content. No scores
 * are loaded here: the texts start empty, and AccountUi and OrvelleForms hand the panel, loader
 * and labels to their manager. Header and BuildRow repeat the same column offsets, so a column
 * must be moved in both.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Online;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// The leaderboard panel on its own canvas above the menu: a title, a close button, a scrolling list of
/// rows (rank, picture, name, value), the loading spinner and what it says while the board cannot be reached.
/// Hidden until the leaderboard opens it.
/// </summary>
internal static class LeaderboardPanel
{
    public const int SORT_ORDER = 50;
    /// <summary>
    /// Sets both the number of row objects and the height of the scrolled content; a caller that
    /// wants fewer rows switches the rest off, as OrvelleForms does.
    /// </summary>
    public const int ROWS = 20;

    private const float ROW_HEIGHT = 116;
    /// <summary>
    /// Distance between the centres of neighbouring rows: with rows 116 high, a pitch of 128 leaves
    /// a gap of 12.
    /// </summary>
    private const float ROW_PITCH = 128;
    private static readonly Vector2 _frameSize = new(980, 1560);
    private static readonly Vector2 _viewSize = new(900, 1300);

    public sealed record Parts(GameObject Panel, GameObject Loader, UIButton Close, ScrollRect View, RectTransform Content,
        IReadOnlyList<UILeaderboardItem> Rows, UIText Unreachable, UIText Age);

    /// <summary>
    /// The soundOwner is used only to play the closing sound; both callers pass their manager
    /// component.
    /// </summary>
    public static Parts Build(World world, Component soundOwner)
    {
        var canvas = Ui.Canvas(world, "LeaderboardCanvas", SORT_ORDER);
        var panel = Ui.Fill(canvas, "LeaderboardPanel");
        // The dim layer takes the pointer, so the menu beneath is not clicked through the panel.
        Ui.Cover(panel, "Dim", null, Look.Dim);
        var frameImage = Ui.Image(panel, "Frame", Look.PANEL_SPRITE, Ui.Centre, Vector2.Zero, _frameSize, Look.Panel);
        frameImage.SliceBorder = Look.PANEL_SLICE;
        var frame = frameImage.GameObject;
        Ui.Image(frame, "Trophy", Look.Icon("trophy"), Ui.Top, new Vector2(-330, -100), new Vector2(96)).RaycastTarget = false;
        Ui.Text(frame, "Title", "LEADERBOARD", 72, Ui.Top, new Vector2(0, -100), new Vector2(540, 100), Look.Gold);
        Header(frame);
        var close = Ui.IconButton(frame, "Close", Look.Icon("close"), Ui.TopRight, new Vector2(-90, -100), 120, () =>
        {
            soundOwner.PlaySound("close");
            panel.SetActive(false);
        }, Look.Danger);

        var (view, viewport, content) = BuildList(frame);
        var rows = new UILeaderboardItem[ROWS];
        for (var i = 0; i < ROWS; i++)
            rows[i] = BuildRow(content.GameObject, i);
        // The spinner shares its centre with the list and is made after it, so it is drawn over
        // the rows.
        var loader = AccountSpinner.Build(frame, "LoadingLeaderboard", Ui.Centre, new Vector2(0, -60), 160);
        // What the panel says while the board cannot be reached: over the empty list, or under the board it last had.
        var unreachable = Ui.Text(frame, "Unreachable", "", 52, Ui.Centre, new Vector2(0, -60), new Vector2(820, 240), Look.Text);
        unreachable.Wrap = true;
        var age = Ui.Text(frame, "Age", "", 32, Ui.Bottom, new Vector2(0, 52), new Vector2(880, 60), Look.TextDim);
        // BuildList has already put the ScrollRect on this same object; adding the limits after it
        // lets them correct the position that the scroll view has just set.
        viewport.GameObject.AddComponent(new LeaderboardScrollLimits { view = view, viewport = viewport, content = content });
        // While the panel is inactive the scroll limits get no updates, and that gap in frames is
        // how they know to return the list to its top on the next opening.
        panel.SetActive(false);
        // Attached to the canvas, which stays active, with a condition that lets it act only while
        // the panel is open; it then closes the panel just as the button does.
        BackTarget.Add(canvas, SORT_ORDER, () => panel.ActiveSelf, close.Click);
        return new Parts(panel, loader, close, view, content, rows, unreachable, age);
    }

    private static (ScrollRect View, RectTransform Viewport, RectTransform Content) BuildList(GameObject frame)
    {
        var viewportObject = Ui.Rect(frame, "List", Ui.Centre, new Vector2(0, -60), _viewSize);
        var viewport = viewportObject.GetComponent<RectTransform>()!;
        // 20 rows at a pitch of 128 give 2560. Placing the content's centre half of that, 1280,
        // below the viewport's top edge makes the two top edges meet, and 2560 - 1300 = 1260 is
        // left to scroll.
        var contentHeight = ROWS * ROW_PITCH;
        var contentObject = Ui.Rect(viewportObject, "Rows", Ui.Top, new Vector2(0, -contentHeight / 2), new Vector2(_viewSize.X, contentHeight));
        var content = contentObject.GetComponent<RectTransform>()!;
        var view = viewportObject.AddComponent(new ScrollRect { Content = content, Horizontal = false, Vertical = true });
        return (view, viewport, content);
    }

    /// <summary>The column names over the list, placed as the rows place rank, name and value.</summary>
    private static void Header(GameObject frame)
    {
        var header = Ui.Rect(frame, "Header", Ui.Top, new Vector2(0, -172), new Vector2(_viewSize.X, 44));
        Ui.Text(header, "Rank", "RANK", 30, Ui.Centre, new Vector2(-375, 0), new Vector2(140, 44), Look.TextDim);
        Ui.Text(header, "Player", "PLAYER", 30, Ui.Centre, new Vector2(-15, 0), new Vector2(340, 44), Look.TextDim, TextAlign.Left);
        Ui.Text(header, "Level", "LEVEL", 30, Ui.Centre, new Vector2(330, 0), new Vector2(190, 44), Look.TextDim, TextAlign.Right);
    }

    private static UILeaderboardItem BuildRow(GameObject content, int index)
    {
        // Rows hang from the content's top by their centres: index 0 at -64, index 1 at -192,
        // index 19 at -2496, whose lower edge at -2554 still lies within the 2560 of content.
        var background = Ui.Image(content, "Row_" + (index + 1), Look.PANEL_SPRITE, Ui.Top,
            new Vector2(0, -ROW_PITCH / 2 - index * ROW_PITCH), new Vector2(_viewSize.X - 20, ROW_HEIGHT), Look.Field);
        background.SliceBorder = Look.PANEL_SLICE;
        background.RaycastTarget = false;
        var row = background.GameObject;
        // The mark for the player's own row has the row's full size and is made before the texts,
        // so they stay readable on top of it. It starts hidden and is passed on as ownMark.
        var own = Ui.Image(row, "Own", Look.PANEL_SPRITE, Ui.Centre, Vector2.Zero, new Vector2(_viewSize.X - 20, ROW_HEIGHT), Look.Accent);
        own.SliceBorder = Look.PANEL_SLICE;
        own.RaycastTarget = false;
        own.GameObject.SetActive(false);
        var rank = Ui.Text(row, "Rank", "", 52, Ui.Centre, new Vector2(-375, 0), new Vector2(110, ROW_HEIGHT), Look.Gold);
        // No sprite yet; once one is set, PreserveAspect keeps a picture that is not square from
        // being stretched to the 96 by 96 box.
        var picture = Ui.Image(row, "Picture", null, Ui.Centre, new Vector2(-255, 0), new Vector2(96));
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var name = Ui.Text(row, "Name", "", 46, Ui.Centre, new Vector2(-15, 0), new Vector2(340, ROW_HEIGHT), Look.Text, TextAlign.Left);
        var score = Ui.Text(row, "Score", "", 50, Ui.Centre, new Vector2(330, 0), new Vector2(190, ROW_HEIGHT), Look.Gold, TextAlign.Right);
        return row.AddComponent(new UILeaderboardItem { picImg = picture, txtName = name, txtScore = score, txtRank = rank, ownMark = own.GameObject });
    }
}
