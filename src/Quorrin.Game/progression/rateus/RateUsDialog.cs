/*
 * Builds the rating dialog under a given canvas and keeps the state of its stars. Build makes the
 * widgets once and wires RATE, LATER and NEVER straight to the caller's actions, while the stars
 * call Pick. The dialog does not close itself or apply any rules: RateUsPrompt decides when to
 * build it and destroys Root to remove it. The chosen number stays in Rating and is not passed to
 * the rate action.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Scenes;

namespace Quorrin.Game.Progression.RateUs;

/// <summary>
/// The rating dialog over a dimmed screen: five stars to pick a rating, then RATE; or LATER and
/// NEVER. RATE stays off until a star is picked, so a stray tap cannot send the player to the rating page.
/// </summary>
public sealed class RateUsDialog
{
    public const int STARS = 5;

    /// <summary>
    /// The picture of each star button, by index from 0, kept so that Pick can swap sprites without
    /// looking up components again.
    /// </summary>
    private readonly UIImage[] _stars = new UIImage[STARS];
    private readonly Sprite? _filled;
    private readonly Sprite? _empty;

    private RateUsDialog(GameObject root)
    {
        Root = root;
        _filled = Ui.LoadSprite(root.World, Look.STAR_FILLED_SPRITE);
        _empty = Ui.LoadSprite(root.World, Look.STAR_EMPTY_SPRITE);
    }

    public GameObject Root { get; }
    public UIButton RateButton { get; private set; } = null!;
    public UIButton LaterButton { get; private set; } = null!;
    public UIButton NeverButton { get; private set; } = null!;
    public IReadOnlyList<UIButton> StarButtons { get; private set; } = [];

    /// <summary>Stars picked, 0 to 5.</summary>
    public int Rating { get; private set; }

    public static RateUsDialog Build(GameObject canvas, Action rate, Action later, Action never)
    {
        var root = Ui.Fill(canvas, "RateUsDialog");
        var dialog = new RateUsDialog(root);
        Ui.Cover(root, "Dim", null, Look.Dim);
        var panel = Ui.Image(root, "Panel", Look.PANEL_SPRITE, Ui.Centre, Vector2.Zero, new Vector2(900, 900), Look.Panel);
        panel.SliceBorder = Look.PANEL_SLICE;
        var p = panel.GameObject;
        Ui.Text(p, "Title", "ENJOYING QUORRIN?", 64, Ui.Top, new Vector2(0, -110), new Vector2(820, 90), Look.Gold);
        Ui.Text(p, "Ask", AskText(root.World.Services.Get<GameConfig>()), 40, Ui.Top, new Vector2(0, -220), new Vector2(780, 110)).Wrap = true;

        var stars = new UIButton[STARS];
        for (var i = 0; i < STARS; i++)
        {
            // Each star needs its own copy: a lambda over i would see its value after the loop,
            // and every star would pick 5.
            var count = i + 1;
            // Index 2 is the middle star, so the five stand at x = -300, -150, 0, 150 and 300. The
            // 2 is tied to STARS being 5.
            var star = Ui.Button(p, "Star_" + count, Look.STAR_EMPTY_SPRITE, Ui.Centre, new Vector2((i - 2) * 150, 40), new Vector2(130, 130),
                () => dialog.Pick(count));
            dialog._stars[i] = star.GetComponent<UIImage>()!;
            stars[i] = star;
        }
        dialog.StarButtons = stars;

        dialog.RateButton = Ui.Button(p, "Rate", Look.BUTTON_SPRITE, Ui.Bottom, new Vector2(0, 300), new Vector2(560, 130), rate, "RATE", 56, Look.Play);
        dialog.RateButton.Interactable = false;
        dialog.LaterButton = Ui.Button(p, "Later", Look.BUTTON_SPRITE, Ui.Bottom, new Vector2(-180, 130), new Vector2(330, 110), later, "LATER", 48, Look.Accent);
        dialog.NeverButton = Ui.Button(p, "Never", Look.BUTTON_SPRITE, Ui.Bottom, new Vector2(180, 130), new Vector2(330, 110), never, "NEVER", 48, Look.Danger);
        return dialog;
    }

    public const string ASK_STORE = "Tell us with a few stars, then rate Quorrin on its store page.";
    public const string ASK_PROJECT = "Tell us with a few stars, then say a word on Quorrin's project page.";

    // A game shipped as an archive has no store to speak of.
    public static string AskText(GameConfig config) => config.HasStorePage ? ASK_STORE : ASK_PROJECT;

    /// <summary>
    /// Redraws all the stars on each pick, so a lower choice also empties the ones above it: 3
    /// fills indexes 0 to 2 and empties 3 and 4. Once a star is picked, RATE stays on, as no pick
    /// leads back to zero.
    /// </summary>
    private void Pick(int count)
    {
        Rating = count;
        for (var i = 0; i < STARS; i++)
            _stars[i].Sprite = i < count ? _filled : _empty;
        RateButton.Interactable = true;
    }
}
