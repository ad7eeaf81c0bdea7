/*
 * Each helper makes one object with its components and returns the object or its main component,
 * so callers adjust the result afterwards. Canvas makes a root; Rect and Fill hang a child under a
 * parent, and the image and text helpers build on those two. Button, IconButton and InputField are
 * stacked from the image and text helpers in turn. Nothing is kept between calls, and sprites come
 * from the world's IResources service through LoadSprite.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Scenes;

/// <summary>
/// Builds the scenes' UI in code: canvases, rects, images, texts, buttons and text fields, in canvas
/// units (1080 × 1920, y up, anchors as fractions of the parent).
/// </summary>
public static class Ui
{
    /// <summary>
    /// Y grows upwards, so a position under a Top anchor is negative to move down: the HUD plate,
    /// 150 high at Top, sits at y = -75 to touch the screen's upper edge.
    /// </summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static GameObject Canvas(World world, string name, int sortOrder)
    {
        // The canvas takes the screen size as it is at this call. Layout code such as the HUD
        // plate reads its width back from this RectTransform, so the size must be set before
        // children are built.
        var obj = world.CreateObject(name);
        obj.AddComponent(new Canvas { SortOrder = sortOrder });
        obj.AddComponent(new RectTransform { Size = world.ScreenSize });
        return obj;
    }

    public static GameObject Rect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.World.CreateObject(name, parent.Transform);
        obj.AddComponent(new RectTransform { Anchor = anchor, AnchoredPosition = position, Size = size });
        return obj;
    }

    /// <summary>A rect that fills its parent.</summary>
    public static GameObject Fill(GameObject parent, string name)
    {
        var obj = parent.World.CreateObject(name, parent.Transform);
        obj.AddComponent(new RectTransform { Stretch = true, Size = Vector2.Zero });
        return obj;
    }

    /// <summary>
    /// A null sprite leaves the colour alone to fill the rect, as plates and thin edges use it; a
    /// null colour becomes white.
    /// </summary>
    public static UIImage Image(GameObject parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var obj = Rect(parent, name, anchor, position, size);
        return obj.AddComponent(new UIImage { Sprite = LoadSprite(parent.World, sprite), Color = color ?? Color.White });
    }

    /// <summary>A full-parent image, e.g. a dimming overlay or a background.</summary>
    public static UIImage Cover(GameObject parent, string name, string? sprite, Color color)
    {
        var obj = Fill(parent, name);
        return obj.AddComponent(new UIImage { Sprite = LoadSprite(parent.World, sprite), Color = color });
    }

    public static UIText Text(GameObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, TextAlign align = TextAlign.Center)
    {
        var obj = Rect(parent, name, anchor, position, size);
        return obj.AddComponent(new UIText { Text = text, FontSize = fontSize, Color = color ?? Look.Text, Align = align, Outline = Look.TextOutline });
    }

    /// <summary>A button with a picture and, optionally, a label across it.</summary>
    public static UIButton Button(GameObject parent, string name, string? sprite, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick = null, string? label = null, float fontSize = 56, Color? color = null)
    {
        var image = Image(parent, name, sprite, anchor, position, size, color);
        // Only paths that begin with the plain button sprite's path get slice borders, so its
        // variants stretch alike. A path containing "round" is left unsliced; both tests are
        // case-sensitive.
        if (sprite is not null && sprite.StartsWith(Look.BUTTON_SPRITE, StringComparison.Ordinal) && !sprite.Contains("round"))
            image.SliceBorder = Look.BUTTON_SLICE;
        var button = image.GameObject.AddComponent(new UIButton());
        // The listener may be left out and added later, as SettingSwitch does because its handler
        // belongs to a component placed on the button's own object.
        if (onClick is not null) button.AddListener(onClick);
        if (label is not null)
            Text(image.GameObject, "Label", label, fontSize, Centre, Vector2.Zero, size, Look.Text);
        return button;
    }

    /// <summary>A round icon button: a coloured disc with an icon on it.</summary>
    public static UIButton IconButton(GameObject parent, string name, string icon, Vector2 anchor, Vector2 position, float size,
        Action? onClick = null, Color? color = null)
    {
        var button = Button(parent, name, Look.CIRCLE_SPRITE, anchor, position, new Vector2(size), onClick, color: color ?? Look.Accent);
        // The icon is 60% of the disc, so a 104-unit button holds a 62.4-unit icon. It ignores the
        // pointer, leaving presses to the disc beneath.
        Image(button.GameObject, "Icon", icon, Centre, Vector2.Zero, new Vector2(size * 0.6f)).RaycastTarget = false;
        return button;
    }

    public static UIInputField InputField(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        string placeholder, int characterLimit = 0, bool masked = false)
    {
        var image = Image(parent, name, Look.FIELD_SPRITE, anchor, position, size, Look.Field);
        image.SliceBorder = Look.BUTTON_SLICE;
        var field = image.GameObject.AddComponent(new UIInputField { Placeholder = placeholder, CharacterLimit = characterLimit, Masked = masked });
        // The centred text is 48 units narrower than the field, a margin of 24 on each side. Text
        // gives every label an outline, so it is removed here afterwards.
        Text(image.GameObject, "Text", "", 44, Centre, Vector2.Zero, size - new Vector2(48, 0), Look.Text, TextAlign.Left).Outline = null;
        return field;
    }

    /// <summary>
    /// A null path returns before the service lookup, so sprite-less images need no IResources; any
    /// other path does.
    /// </summary>
    public static Sprite? LoadSprite(World world, string? path)
        => path is null ? null : world.Services.Get<IResources>().LoadSprite(path);
}
