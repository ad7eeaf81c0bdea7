/*
 * Builds a motionless picture that exercises the renderer's features side by side. Build sets up
 * the camera and an opaque backdrop, then hands one shared canvas to the helpers for fills,
 * slices, texts, fields and scrolling, and the world itself to WorldSprites. Within the canvas
 * later objects draw over earlier ones, so the order of calls matters wherever rects overlap.
 * Canvas helpers place things in canvas units, WorldSprites in world units. The public positions
 * and colours feed both the layout and whoever reads the pixels, so changing one moves both.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using static Quorrin.Desktop.Diagnostics.SceneKit;

namespace Quorrin.Desktop.Diagnostics;

/// <summary>
/// "RendererCheck": one of everything the renderer draws, laid out still, to look at and to test by
/// pixel: fills of every kind (textured and plain), nine-slices at two scales, aligned, wrapped and
/// outlined texts, text fields, a clipping scroll view, a faded group, button tints, and in the world
/// rotated, flipped and tiled sprites and particles. The plain shapes' places and colours are public
/// so that a test can read them back from a screenshot.
/// </summary>
internal static class RendererCheckScene
{
    public const string NAME = "RendererCheck";

    public static readonly Color Backdrop = new(12, 10, 36);
    /// <summary>
    /// Also the colour of the square that must stay clipped, so this colour beyond the scroll
    /// view's right edge means that clipping failed.
    /// </summary>
    public static readonly Color Paint = new(230, 60, 70);

    /// <summary>A plain bar 600 × 60 filled horizontally to 0.6, centred here (canvas units, y up from the centre).</summary>
    public static readonly Vector2 HorizontalBar = new(-150, 800);

    /// <summary>A plain rect 120 × 240 filled vertically to 0.25.</summary>
    public static readonly Vector2 VerticalBar = new(-420, 560);

    /// <summary>A plain square 240 × 240 with a radial fill of 0.3.</summary>
    public static readonly Vector2 RadialSquare = new(380, 560);

    /// <summary>A white rect 200 × 100 under a canvas group at half opacity.</summary>
    public static readonly Vector2 FadedRect = new(380, -660);

    /// <summary>A scroll view 600 × 120: its content's first tile shows at its left end; a plain square beyond its right edge is clipped.</summary>
    public static readonly Vector2 ScrollView = new(-180, -780);
    /// <summary>
    /// Measured from the content's centre, not the canvas's: add ScrollView to get the canvas
    /// position, here (-430, -780).
    /// </summary>
    public static readonly Vector2 FirstTileOffset = new(-250, 0);
    /// <summary>
    /// On the canvas this is (250, -780). The view's right edge is at -180 + 300 = 120, so the
    /// whole square lies past it.
    /// </summary>
    public static readonly Vector2 HiddenSquareOffset = new(430, 0);
    public static readonly Color TileColor = Color.Hex(0x6C5CE7);

    public static void Build(World world)
    {
        // 50 is half the 100 units of height that WorldSprites is laid out for; another value
        // changes the size of its sprites against the canvas.
        SceneKit.Camera(world, 50);
        var back = Canvas(world, "Backdrop", -1);
        back.AddComponent(new UIImage { Color = Backdrop });

        var ui = Canvas(world, "Checks", 0);
        Fills(ui);
        Slices(ui);
        Texts(ui);
        Fields(ui);
        ScrollAndFade(ui);
        WorldSprites(world);
    }

    private static void Fills(GameObject ui)
    {
        var bar = Image(ui, "HorizontalPlain", HorizontalBar, new Vector2(600, 60), null, Paint);
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.6f;
        // The track has the same rect as the fill and is created first, so it shows wherever the
        // fill is cut away: 0.35 of 600 leaves 210 units covered and 390 of bare track.
        Image(ui, "TrackTextured", HorizontalBar + new Vector2(0, -100), new Vector2(600, 56), "Sprites/UI/progress_bg", Color.White).SliceBorder = 28;
        var textured = Image(ui, "HorizontalTextured", HorizontalBar + new Vector2(0, -100), new Vector2(600, 56), "Sprites/UI/progress_fill", Color.Hex(0x2ECC71));
        textured.FillMethod = FillMethod.Horizontal;
        textured.FillAmount = 0.35f;

        var vertical = Image(ui, "VerticalPlain", VerticalBar, new Vector2(120, 240), null, Paint);
        vertical.FillMethod = FillMethod.Vertical;
        // A quarter of 240 paints 60 units of the height; a pixel test needs a point on either
        // side of that edge.
        vertical.FillAmount = 0.25f;
        var star = Image(ui, "VerticalTextured", VerticalBar + new Vector2(170, 0), new Vector2(200, 200), "Sprites/UI/star_filled", Color.White);
        star.FillMethod = FillMethod.Vertical;
        star.FillAmount = 0.5f;

        var radial = Image(ui, "RadialPlain", RadialSquare, new Vector2(240, 240), null, Paint);
        radial.FillMethod = FillMethod.Radial360;
        // 0.3 of a turn is 108 degrees, so the cut falls inside the second quarter.
        radial.FillAmount = 0.3f;
        // Sweeps of 45, 135, 225 and 315 degrees: the cut edge lands once in the middle of each
        // quarter turn, so each quarter's geometry is seen.
        float[] rings = [0.125f, 0.375f, 0.625f, 0.875f];
        for (var i = 0; i < rings.Length; i++)
        {
            // Centres at x = -390, -190, 10 and 210; rings 170 wide leave gaps of 30.
            var at = new Vector2(-390 + i * 200, 340);
            Image(ui, "RingBack", at, new Vector2(170, 170), "Sprites/UI/continue_ring_bg", Color.White);
            var ring = Image(ui, "Ring", at, new Vector2(170, 170), "Sprites/UI/continue_ring", Color.White);
            ring.FillMethod = FillMethod.Radial360;
            ring.FillAmount = rings[i];
        }
    }

    private static void Slices(GameObject ui)
    {
        Image(ui, "Panel", new Vector2(-230, 120), new Vector2(520, 200), "Sprites/UI/panel", Color.Hex(0x1E1A4A, 235)).SliceBorder = 72;
        var small = Image(ui, "PanelScaled", new Vector2(300, 120), new Vector2(520, 200), "Sprites/UI/panel", Color.Hex(0x1E1A4A, 235));
        small.SliceBorder = 72;
        // The size stays 520 × 200 and the scale shrinks it to 312 × 120 on screen, which shows
        // the same border of 72 at a second scale.
        small.GetComponent<RectTransform>()!.Scale = 0.6f;
        var aspect = Image(ui, "PreserveAspect", new Vector2(300, 120), new Vector2(300, 120), "Sprites/Skins/3", Color.White);
        aspect.PreserveAspect = true;
        var button = Image(ui, "Button", new Vector2(-230, 120), new Vector2(420, 120), "Sprites/UI/button_green", Color.White);
        button.SliceBorder = 64;
        button.GameObject.AddComponent(new UIButton { Interactable = false });
        // A child of the button, so zero is the button's centre and not the canvas's.
        Text(button.GameObject, "Label", Vector2.Zero, new Vector2(420, 120), "DISABLED", 56);
    }

    private static void Texts(GameObject ui)
    {
        // The three lines share one centre and width, so alignment alone decides where each text
        // starts. This one also needs glyphs beyond ASCII.
        Text(ui, "Left", new Vector2(0, -70), new Vector2(960, 60), "Left aligned · Ünïcødé €5 — ok", 44, TextAlign.Left);
        Text(ui, "Centre", new Vector2(0, -130), new Vector2(960, 60), "Centred", 44);
        Text(ui, "Right", new Vector2(0, -190), new Vector2(960, 60), "Right aligned", 44, TextAlign.Right);
        var wrapped = Text(ui, "Wrapped", new Vector2(-250, -330), new Vector2(440, 200), "A longer text that wraps at spaces to fit its box, over several lines.", 38, TextAlign.Left);
        wrapped.Wrap = true;
        // Same rect as the wrapped text, to show the box it must fit. It is created later and so
        // lies over the text, which stays readable because alpha 24 of 255 is under a tenth.
        Image(ui, "WrapBox", new Vector2(-250, -330), new Vector2(440, 200), null, Color.Hex(0xFFFFFF, 24)).RaycastTarget = false;
    }

    private static void Fields(GameObject ui)
    {
        Field(ui, "Typed", new Vector2(260, -280), "", "player@example.org", masked: false);
        Field(ui, "Masked", new Vector2(260, -380), "", "secret", masked: true);
        Field(ui, "Empty", new Vector2(260, -480), "E-mail address", "", masked: false);
    }

    /// <summary>
    /// Puts the input component on the background image and its text in a child 40 units narrower,
    /// which leaves 20 at each side.
    /// </summary>
    private static void Field(GameObject ui, string name, Vector2 at, string placeholder, string text, bool masked)
    {
        var image = Image(ui, name, at, new Vector2(460, 84), "Sprites/UI/button", Color.Hex(0x2D2766));
        image.SliceBorder = 64;
        image.GameObject.AddComponent(new UIInputField { Placeholder = placeholder, Masked = masked, Text = text });
        // Created empty: what it shows comes from the field's Text, Masked and Placeholder.
        var label = Text(image.GameObject, "Text", Vector2.Zero, new Vector2(420, 84), "", 40, TextAlign.Left);
        label.Outline = null;
    }

    private static void ScrollAndFade(GameObject ui)
    {
        var view = Image(ui, "Scroll", ScrollView, new Vector2(600, 120), null, Color.Hex(0x000000, 90)).GameObject;
        var scroll = view.AddComponent(new ScrollRect());
        // Spans -1000 to 1000 around the view's centre while the view shows -300 to 300, so the
        // hidden square is inside the content and the view's clipping alone removes it.
        var content = Rect(view, "Content", Vector2.Zero, new Vector2(2000, 120));
        scroll.Content = content.GetComponent<RectTransform>();
        // Centres run from -250 to 250, and the last tile ends at 290, just inside the view's edge
        // at 300.
        for (var i = 0; i < 6; i++)
            Image(content, "Tile", FirstTileOffset + new Vector2(i * 100, 0), new Vector2(80, 80), null, TileColor);
        Image(content, "Hidden", HiddenSquareOffset, new Vector2(80, 80), null, Paint);

        var faded = Rect(ui, "Faded", FadedRect, new Vector2(200, 100));
        // The alpha sits on the parent and the child is opaque white, so the fading has to come
        // down from the group.
        faded.AddComponent(new CanvasGroup { Alpha = 0.5f });
        Image(faded, "White", Vector2.Zero, new Vector2(200, 100), null, Color.White);
    }

    private static void WorldSprites(World world)
    {
        // The camera shows 100 units of height: 19.2 canvas units each.
        Sprite(world, "Upright", "Sprites/Skins/0", new Vector3(-20, -28, 0), new Vector2(6, 9.4f));
        Sprite(world, "Turned", "Sprites/Skins/1", new Vector3(-8, -28, 0), new Vector2(6, 9.4f)).Transform.Rotation = 30;
        // A negative x scale mirrors the sprite and reverses the winding of its corners, so a
        // renderer that culls by winding would lose it.
        Sprite(world, "Flipped", "Sprites/Skins/2", new Vector3(4, -28, 0), new Vector2(6, 9.4f)).Transform.LocalScale = new Vector3(-1, 1, 1);
        // At 4 × 30 the sprite must repeat along its height instead of being stretched.
        Sprite(world, "Wall", "Sprites/Walls/wall", new Vector3(26, -30, 0), new Vector2(4, 30)).TileVertically = true;
        var sparks = world.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(15, -28, 0);
        // Equal start and end sizes, a long lifetime without jitter and drag on the speed let the
        // particles settle into a nearly still cluster.
        sparks.AddComponent(new ParticleSystem
        {
            Sprite = SceneKit.Sprite(world, "Sprites/Fx/star"),
            Count = 30,
            Lifetime = 30,
            LifetimeJitter = 0,
            SpeedMin = 2,
            SpeedMax = 5,
            Drag = 2,
            StartSize = 1.5f,
            EndSize = 1.5f,
            Colors = [Color.Hex(0xFFD166), Color.Hex(0xFF4D6D), Color.Hex(0x6C5CE7)],
        });
    }
}
