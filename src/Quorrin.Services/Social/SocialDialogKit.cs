/*
 * Makes the shared pieces from which the network's dialogs are put together. A dialog starts with
 * Screen, lays a Card on it, and adds buttons, fields and profile rows to that card. The larger
 * pieces are built from Shape, Image and Label, so a change in one of those three reaches both
 * dialogs.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Scenes;

namespace Quorrin.Services.Social;

/// <summary>The building blocks of the network's dialogs, in canvas units (1080 × 1920, y up).</summary>
internal sealed class SocialDialogKit
{
    public const int CARD_RADIUS = 44;
    public const int ROW_RADIUS = 28;
    public const int BUTTON_RADIUS = 36;

    public SocialDialogKit(SocialSprites sprites) => Sprites = sprites;

    public SocialSprites Sprites { get; }

    /// <summary>A canvas over the whole game, kept across scene loads, whose dim layer takes every press.</summary>
    public static GameObject Screen(World world, string name)
    {
        var root = Ui.Canvas(world, name, SocialLook.SORT_ORDER);
        root.DontDestroyOnLoad();
        Ui.Cover(root, "Dim", null, SocialLook.Dim);
        return root;
    }

    /// <summary>The card with the network's header band, and its title under the band.</summary>
    public (GameObject Card, UIText Title) Card(GameObject root, Vector2 size, string title)
    {
        var card = Shape(root, "Card", CARD_RADIUS, Ui.Centre, Vector2.Zero, size, SocialLook.Card);
        // Shape turns raycasts off, so the card turns them on again to take the presses that land
        // on it.
        card.RaycastTarget = true;
        // The band's lower corners are square: a strip under it fills them.
        Shape(card.GameObject, "HeaderEdge", 0, Ui.Top, new Vector2(0, -115), new Vector2(size.X, 50), SocialLook.Brand);
        // The band reaches 140 down from the card's top and the strip spans 90 to 140. That covers
        // the band's lower corners, whose radius is 44. The strip is made first and has the same
        // colour, so no seam shows.
        var band = Shape(card.GameObject, "Header", CARD_RADIUS, Ui.Top, new Vector2(0, -70), new Vector2(size.X, 140), SocialLook.Brand);
        var mark = Image(band.GameObject, "Mark", Sprites.Disc, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(76), SocialLook.OnBrand);
        Label(mark.GameObject, "Letter", "L", 50, Vector2.Zero, new Vector2(76), SocialLook.Brand);
        // Labels are placed by their centre: 140 skips the mark, and 200 is half the box's width,
        // so the text begins 140 from the band's left edge.
        Label(band.GameObject, "Network", SocialLook.NETWORK_NAME, 40, new Vector2(-size.X / 2 + 140 + 200, 0), new Vector2(400, 80), SocialLook.OnBrand, TextAlign.Left);
        // 210 below the card's top, the 80 high title box starts 30 under the band.
        var heading = Label(card.GameObject, "Title", title, SocialLook.TITLE, new Vector2(0, size.Y / 2 - 210), new Vector2(size.X - 80, 80), SocialLook.Ink);
        return (card.GameObject, heading);
    }

    public UIImage Shape(GameObject parent, string name, int radius, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Ui.Image(parent, name, null, anchor, position, size, color);
        // Radius 0 leaves a plain rectangle without a sprite. Otherwise the slice border equals
        // the radius, so the corners keep their shape when the sprite is stretched to the size.
        if (radius > 0)
        {
            image.Sprite = Sprites.Rounded(radius);
            image.SliceBorder = radius;
        }
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Unlike Shape, this sets no slice border, so it suits whole pictures rather than stretched
    /// frames. A null sprite is allowed, for images filled in later.
    /// </summary>
    public static UIImage Image(GameObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var image = Ui.Image(parent, name, null, anchor, position, size, color);
        image.Sprite = sprite;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Dark text on the light card, without the game's outline; positions are from the parent's centre.</summary>
    public static UIText Label(GameObject parent, string name, string text, float size, Vector2 position, Vector2 box, Color color,
        TextAlign align = TextAlign.Center, bool wrap = false)
    {
        var label = Ui.Text(parent, name, text, size, Ui.Centre, position, box, color, align);
        label.Outline = null;
        label.Wrap = wrap;
        return label;
    }

    /// <summary>
    /// The caption's box is as large as the button, which centres it. The primary flag picks both
    /// the fill and the text colour, so the two stay matched.
    /// </summary>
    public UIButton Button(GameObject parent, string name, string label, Vector2 position, Vector2 size, bool primary, Action onClick)
    {
        var shape = Shape(parent, name, BUTTON_RADIUS, Ui.Centre, position, size, primary ? SocialLook.Brand : SocialLook.Secondary);
        var button = shape.GameObject.AddComponent(new UIButton());
        button.AddListener(onClick);
        Label(shape.GameObject, "Label", label, 42, Vector2.Zero, size, primary ? SocialLook.OnBrand : SocialLook.Ink);
        return button;
    }

    public UIInputField Field(GameObject parent, string name, string placeholder, Vector2 position, Vector2 size, int limit)
    {
        var frame = Shape(parent, name + "Border", ROW_RADIUS, Ui.Centre, position, size + new Vector2(6), SocialLook.Line);
        // The inner box lies on a border 6 larger, and its radius is 2 smaller so that the curves
        // run together.
        var box = Shape(frame.GameObject, name, ROW_RADIUS - 2, Ui.Centre, Vector2.Zero, size, SocialLook.Field);
        var field = box.GameObject.AddComponent(new UIInputField { Placeholder = placeholder, CharacterLimit = limit });
        // The field is given no reference to this label; the only tie made here is that it sits on
        // the same object under the name "Text".
        Label(box.GameObject, "Text", "", 44, Vector2.Zero, size - new Vector2(56, 0), SocialLook.Ink, TextAlign.Left);
        return field;
    }

    /// <summary>A profile's row: picture, name and a line under it; the whole row is a button when it has a click.</summary>
    public GameObject ProfileRow(GameObject parent, string name, SocialProfile profile, string detail, Vector2 position, Vector2 size, Action? onClick)
    {
        var row = Shape(parent, name, ROW_RADIUS, Ui.Centre, position, size, SocialLook.Row);
        if (onClick is not null)
            row.GameObject.AddComponent(new UIButton()).AddListener(onClick);
        // Offsets count from the row's left edge: the picture spans 30 to 126, and the texts start
        // at 150 in boxes 520 wide. On a row of 820 they end at 670, which leaves room for the
        // login dialog's chevron.
        var left = -size.X / 2;
        Image(row.GameObject, "Picture", Sprites.Avatar(profile), Ui.Centre, new Vector2(left + 30 + 48, 0), new Vector2(96), Color.White);
        Label(row.GameObject, "Name", profile.Name, 44, new Vector2(left + 150 + 260, 18), new Vector2(520, 56), SocialLook.Ink, TextAlign.Left);
        Label(row.GameObject, "Detail", detail, SocialLook.SMALL, new Vector2(left + 150 + 260, -30), new Vector2(520, 44), SocialLook.InkSoft, TextAlign.Left);
        return row.GameObject;
    }
}
