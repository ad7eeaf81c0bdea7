/*
 * Builds the rating thank-you as a tree of UI objects under the given canvas and returns the
 * pieces a caller may need later. The private constructor makes Build the only way to get an
 * instance. Nothing here hides or destroys the tree: pressing OK just runs the caller's action,
 * which has to do that.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Scenes;

namespace Quorrin.Game.Progression.RateUs;

/// <summary>The thanks after a rating, over a dimmed screen, worded for where the rating went; OK puts it away.</summary>
public sealed class RateUsThanks
{
    public const string TITLE = "THANK YOU!";
    public const string SAID_STORE = "Your rating on the store page helps other pilots find Quorrin.";
    public const string SAID_PROJECT = "Your word on the project's page helps other pilots find Quorrin.";

    private RateUsThanks(GameObject root, UIButton ok, UIText said) => (Root, OkButton, Said) = (root, ok, said);

    public GameObject Root { get; }
    public UIButton OkButton { get; }
    public UIText Said { get; }

    public static RateUsThanks Build(GameObject canvas, GameConfig config, Action ok)
    {
        var root = Ui.Fill(canvas, "RateUsThanks");
        Ui.Cover(root, "Dim", null, Look.Dim);
        var panel = Ui.Image(root, "Panel", Look.PANEL_SPRITE, Ui.Centre, Vector2.Zero, new Vector2(900, 600), Look.Panel);
        panel.SliceBorder = Look.PANEL_SLICE;
        var p = panel.GameObject;
        Ui.Image(p, "Star", Look.STAR_FILLED_SPRITE, Ui.Top, new Vector2(0, -110), new Vector2(120, 120)).RaycastTarget = false;
        Ui.Text(p, "Title", TITLE, 72, Ui.Top, new Vector2(0, -230), new Vector2(800, 100), Look.Gold);
        // HasStorePage picks the wording: true gives the store sentence, false the project one.
        var said = Ui.Text(p, "Said", config.HasStorePage ? SAID_STORE : SAID_PROJECT, 40, Ui.Centre, new Vector2(0, -20), new Vector2(780, 110));
        said.Wrap = true;
        var button = Ui.Button(p, "Ok", Look.BUTTON_SPRITE, Ui.Bottom, new Vector2(0, 110), new Vector2(360, 120), ok, "OK", 56, Look.Play);
        // Focus starts on OK, so the dialog can be answered without a pointer.
        root.World.UI.Select(button);
        return new RateUsThanks(root, button, said);
    }
}
