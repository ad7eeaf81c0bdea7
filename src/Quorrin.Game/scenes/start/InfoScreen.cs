/*
 * Lays out the info screen under the given canvas and returns its controls in a Parts record.
 * Build places the credits and link buttons, then has TesterTools and EraseQuestion make the two
 * extra layers, and only then joins them, because the erase button exists before the question it
 * opens. Clicks go to the MenuManager, whose levelDown and levelUp labels are also assigned here.
 * Erasing runs from the tester button to the question, and from its confirm button to DeletePrefs
 * and a notice.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.Start;

/// <summary>
/// The info screen: credits, the links to the maker's page, to support and to the image credits, the
/// version, and, for testers only (the Menu:TesterTools setting), a marked box of tester tools: level steps
/// and erasing all saved data, which asks first and says when it is done.
/// </summary>
internal static class InfoScreen
{
    public const string ERASE_QUESTION = "Erase all progress? This cannot be undone.";
    public const string ERASED_NOTICE = "All progress erased.";

    public sealed record Parts(GameObject Root, RectTransform Rect, UIButton Close, UIButton Facebook, UIButton Mail, UIButton ImageCredits,
        GameObject TesterBox, UIButton LevelUp, UIButton LevelDown, UIButton EraseAll, GameObject EraseQuestion, UIButton EraseConfirm, UIButton EraseCancel);

    /// <summary>
    /// The version text and the tester switch are both read from config once, during the build, so
    /// a later change to config does not reach a screen already built.
    /// </summary>
    public static Parts Build(GameObject canvas, MenuManager menu, GameConfig config)
    {
        var root = Ui.Fill(canvas, "Info");
        Ui.Cover(root, "Backdrop", Look.DEFAULT_BACKGROUND, Look.Backdrop);
        Ui.Text(root, "Title", "INFO", 96, Ui.Top, new Vector2(0, -120), new Vector2(700, 130), Look.Gold);
        var close = Ui.IconButton(root, "Close", Look.Icon("close"), Ui.TopLeft, new Vector2(110, -120), 140, menu.CloseInfo, Look.Danger);

        // The credits and links on a card of their own, so the text never sits on the backdrop's brightest clouds.
        Ui.Image(root, "Card", Look.PANEL_SPRITE, Ui.Top, new Vector2(0, -720), new Vector2(1000, 1050), Look.Panel).SliceBorder = Look.PANEL_SLICE;
        // The paragraphs sit 160 units apart and each box is 150 high, which leaves 10 between
        // them; a longer credit has to fit its box or the offsets below it must move.
        Paragraph(root, "MadeBy", Credits.MADE_BY, -300);
        Paragraph(root, "Font", Credits.FONT, -460);
        Paragraph(root, "ImageCreditsNote", Credits.IMAGE_CREDITS, -620);

        var facebook = Ui.Button(root, "Facebook", Look.BUTTON_BLUE_SPRITE, Ui.Top, new Vector2(0, -780), new Vector2(640, 120), menu.OpenFacebook, "OUR PAGE", 50);
        var mail = Ui.Button(root, "Mail", Look.BUTTON_ORANGE_SPRITE, Ui.Top, new Vector2(0, -920), new Vector2(640, 120), menu.SendMail, "WRITE TO SUPPORT", 50);
        var images = Ui.Button(root, "ImageCredits", Look.BUTTON_GREEN_SPRITE, Ui.Top, new Vector2(0, -1060), new Vector2(640, 120), menu.OpenFreepik, "IMAGE CREDITS", 50);
        Ui.Text(root, "Version", Credits.Version(config), 40, Ui.Top, new Vector2(0, -1170), new Vector2(600, 60), Look.TextDim);

        // The box is built even with the tester setting off and is merely hidden, so Parts has no
        // missing buttons and the menu's two level labels are set either way.
        var (box, up, down, erase) = TesterTools(root, menu);
        box.SetActive(config.TesterTools);
        var (question, confirm, cancel) = EraseQuestion(root, menu);
        // TesterTools gives this button no click handler of its own; this listener is what makes
        // it ask before anything is erased.
        erase.AddListener(() => question.SetActive(true));
        return new Parts(root, root.GetComponent<RectTransform>()!, close, facebook, mail, images, box, up, down, erase, question, confirm, cancel);
    }

    private static void Paragraph(GameObject root, string name, string text, float y)
        => Ui.Text(root, name, text, 40, Ui.Top, new Vector2(0, y), new Vector2(900, 150)).Wrap = true;

    /// <summary>Controls for testers only, boxed and labelled so no player mistakes them for settings.</summary>
    private static (GameObject Box, UIButton Up, UIButton Down, UIButton Erase) TesterTools(GameObject root, MenuManager menu)
    {
        var box = Ui.Image(root, "TesterTools", Look.PANEL_SPRITE, Ui.Bottom, new Vector2(0, 300), new Vector2(960, 460), Look.TesterBox);
        box.SliceBorder = Look.PANEL_SLICE;
        var b = box.GameObject;
        Ui.Text(b, "Heading", "TESTER TOOLS", 48, Ui.Top, new Vector2(0, -60), new Vector2(800, 70), Look.Warm);
        // Both labels start from one reading of the level; storing them on the menu lets its code
        // change the text afterwards.
        var level = DecimalText.Of(Params.currentLevel);
        var down = Ui.Button(b, "LevelDown", Look.BUTTON_SPRITE, Ui.Centre, new Vector2(-300, 20), new Vector2(260, 110), menu.LevelDoen, "LEVEL -", 44, Look.Accent);
        menu.levelDown = Ui.Text(b, "levelDown", level, 56, Ui.Centre, new Vector2(-100, 20), new Vector2(140, 110));
        menu.levelUp = Ui.Text(b, "levelUp", level, 56, Ui.Centre, new Vector2(100, 20), new Vector2(140, 110));
        var up = Ui.Button(b, "LevelUp", Look.BUTTON_SPRITE, Ui.Centre, new Vector2(300, 20), new Vector2(260, 110), menu.LevelUp, "LEVEL +", 44, Look.Accent);
        var erase = Ui.Button(b, "EraseAll", Look.BUTTON_RED_SPRITE, Ui.Bottom, new Vector2(0, 90), new Vector2(600, 110), null, "ERASE ALL DATA", 44);
        return (b, up, down, erase);
    }

    private static (GameObject Question, UIButton Confirm, UIButton Cancel) EraseQuestion(GameObject root, MenuManager menu)
    {
        var question = Ui.Fill(root, "EraseQuestion");
        // Added before the box, so the dim layer lies under the question but over the rest of the
        // info screen.
        Ui.Cover(question, "Dim", null, Look.Dim);
        var box = Ui.Image(question, "Box", Look.PANEL_SPRITE, Ui.Centre, Vector2.Zero, new Vector2(900, 560), Look.Panel);
        box.SliceBorder = Look.PANEL_SLICE;
        var text = Ui.Text(box.GameObject, "Question", ERASE_QUESTION, 56, Ui.Top, new Vector2(0, -170), new Vector2(800, 220), Look.Gold);
        text.Wrap = true;
        var cancel = Ui.Button(box.GameObject, "Cancel", Look.BUTTON_GREEN_SPRITE, Ui.Bottom, new Vector2(-200, 130), new Vector2(360, 150),
            () => { menu.PlaySound("close"); question.SetActive(false); }, "KEEP");
        var confirm = Ui.Button(box.GameObject, "Erase", Look.BUTTON_RED_SPRITE, Ui.Bottom, new Vector2(200, 130), new Vector2(360, 150), () =>
        {
            // The question closes first and the notice comes last, so the player is told of the
            // erasing only once DeletePrefs has returned without throwing.
            question.SetActive(false);
            menu.DeletePrefs();
            Notice.Show(root.World, ERASED_NOTICE);
        }, "ERASE");
        question.SetActive(false);
        // Going back counts for the question only while it is showing, and then acts as the KEEP
        // button, sound included, so it cannot erase anything.
        BackTarget.Add(root, 50, () => question.ActiveSelf, cancel.Click);
        return (question, confirm, cancel);
    }
}
