/*
 * Paints the menu and run-panel sprites and yields each with its output path and a usage note. All
 * is the entry point; it calls a private drawing method for each sprite, and that method creates
 * its own canvas, paints shapes from back to front and returns it, so the sprites share no drawing
 * state. Sprites meant to be stacked, such as the progress bar pair and the ring pair, rely on
 * equal canvas sizes and matching coordinates, so change both halves together.
 */
using Quorrin.AssetGen.Imaging;
using Quorrin.AssetGen.Output;
using static Quorrin.AssetGen.Art.Kit;

namespace Quorrin.AssetGen.Art;

/// <summary>Buttons, panel, progress bar, page dots and the continue ring of the menus and run panels.</summary>
public static class Widgets
{
    /// <summary>
    /// Name becomes the end of the sprite path, so editing it renames the output. A null Face makes
    /// Button use its fixed neutral palette instead of shades derived from one colour.
    /// </summary>
    private static readonly (string Name, Rgba? Face)[] _buttonColours =
    [
        ("", null), ("_green", Rgba.Hex("#3ddc6a")), ("_orange", Rgba.Hex("#ff9a1f")), ("_blue", Rgba.Hex("#3f8cff")), ("_red", Rgba.Hex("#ff4b5c")),
    ];

    /// <summary>
    /// Lazy iterator: each canvas is drawn only when the caller reaches it, and enumerating again
    /// redraws everything.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        // The 64 passed here clears the rounded corners, which end 59 px in (7 px margin plus
        // radius 52).
        foreach (var (name, face) in _buttonColours)
            yield return Sprite.Ui($"Sprites/UI/button{name}", Button(400, 150, 52, face), 64, face is null ? "white: tint freely; nine-patch" : "nine-patch; the bottom 12 px are the raised lip");
        foreach (var (name, face) in _buttonColours)
            yield return Sprite.Ui($"Sprites/UI/button_round{name}", Button(160, 170, 75, face), null, "round icon button; the bottom 10 px are the lip");
        yield return Sprite.Ui("Sprites/UI/panel", Panel(), 72, "nine-patch");
        // 28 is where the rounded ends finish in both bar sprites: 2 + 26 for the background, 6 +
        // 22 for the fill.
        yield return Sprite.Ui("Sprites/UI/progress_bg", ProgressBackground(), 28, "draw progress_fill over it in the same rectangle");
        yield return Sprite.Ui("Sprites/UI/progress_fill", ProgressFill(), 28, "crop from the left by the fill amount; 6 px transparent margin matches progress_bg's rim");
        yield return Sprite.Ui("Sprites/UI/dot_on", Dot(true), null, "selected page");
        yield return Sprite.Ui("Sprites/UI/dot_off", Dot(false), null, "other pages");
        yield return Sprite.Ui("Sprites/UI/continue_ring", Ring(Rgba.White, 0f), null, "draw a sector of it by the fill amount, clockwise from the top; tintable");
        yield return Sprite.Ui("Sprites/UI/continue_ring_bg", Ring(Rgba.White.WithAlpha(0.22f), 3f), null, "track under continue_ring");
    }

    /// <summary>A raised, glossy pill. With no face colour it is white and neutral so the game can tint it.</summary>
    private static Canvas Button(int w, int h, float radius, Rgba? face)
    {
        var c = new Canvas(w, h);
        // The outline grows 5 px beyond the body, so a 7 px margin leaves 2 clear pixels at the
        // canvas edge; AssetCheck rejects non-tiling art that touches it.
        const float ink = 5, lip = 11, margin = ink + 2;
        float top = margin, bottom = h - margin;
        var body = Shape.Rect(margin, top, w - margin, bottom, radius);
        // The face stops 11 px above the body's bottom, leaving a strip of the darker body visible
        // as the lip. At h = 150 the face ends at y = 132 and the body at 143.
        var faceShape = Shape.Rect(margin, top, w - margin, bottom - lip, radius);
        var baseColour = face ?? Rgba.White;
        c.Fill(body.Grow(ink), Style.Ink.Mix(baseColour, face is null ? 0.55f : 0.15f));
        c.Fill(body, face is null ? Rgba.Hex("#b9c0d8") : baseColour.Shade(0.62f));
        var light = face is null ? Rgba.White : baseColour.Mix(Rgba.White, 0.35f);
        var dark = face is null ? Rgba.Hex("#e2e6f2") : baseColour.Shade(0.9f);
        c.Fill(faceShape, Paints.Linear(V(0, top), V(0, bottom - lip), (0, light), (1, dark)));
        // Inset and height scale with the button: at 400×150 with radius 52 the highlight spans x
        // 30.4 to 369.6 and y 13 to about 65.4.
        var gloss = Shape.Rect(margin + radius * 0.45f, top + 6, w - margin - radius * 0.45f, top + (h - lip) * 0.42f, (h - lip) * 0.2f);
        c.Fill(gloss, Paints.Linear(V(0, top), V(0, top + (h - lip) * 0.42f), (0, Rgba.White.WithAlpha(0.55f)), (1, Rgba.White.WithAlpha(0.08f))));
        return c;
    }

    private static Canvas Panel()
    {
        const int s = 384;
        var c = new Canvas(s, s);
        var body = Shape.Rect(6, 6, s - 6, s - 6, 48);
        c.Fill(body, Paints.Linear(V(0, 0), V(0, s), (0, Rgba.Hex("#2a2170")), (1, Rgba.Hex("#151040"))));
        c.Fill(body.Outline(5), Rgba.Hex("#9d8cff"));
        // Shrinking the body by 8 px first puts this faint line inside the bright rim instead of
        // on top of it.
        c.Fill(body.Grow(-8).Outline(2), Rgba.White.WithAlpha(0.12f));
        return c;
    }

    private static Canvas ProgressBackground()
    {
        var c = new Canvas(512, 56);
        var bar = Shape.Rect(2, 2, 510, 54, 26);
        c.Fill(bar, Style.Ink.WithAlpha(0.9f));
        var trough = Shape.Rect(6, 6, 506, 50, 22);
        c.Fill(trough, Rgba.Hex("#0d0a26"));
        // Dark at the top edge, clear from y = 23.6 (40% of the 44 px height) and slightly light
        // at the bottom, so the trough looks sunken. Atop limits the shading to pixels already
        // painted.
        c.Fill(trough, Paints.Linear(V(0, 6), V(0, 50), (0, Rgba.Black.WithAlpha(0.5f)), (0.4f, Rgba.Transparent), (1, Rgba.White.WithAlpha(0.08f))), Blend.Atop);
        c.Fill(bar.Outline(2), Rgba.Hex("#9d8cff").WithAlpha(0.7f));
        return c;
    }

    private static Canvas ProgressFill()
    {
        var c = new Canvas(512, 56);
        // Must stay the same rectangle and radius as the trough in ProgressBackground, or the fill
        // will not sit inside the rim.
        var fill = Shape.Rect(6, 6, 506, 50, 22);
        // The gradient spans the full bar, so cropping reveals colours rather than squeezing them:
        // a half-full bar ends at the middle stop, x = 256.
        c.Fill(fill, Paints.Linear(V(6, 0), V(506, 0), (0, Rgba.Hex("#2fd6ff")), (0.5f, Rgba.Hex("#3ddc84")), (1, Rgba.Hex("#c6f04a"))));
        c.Fill(fill.Intersect(Shape.Rect(0, 0, 512, 40)), Paints.Linear(V(0, 6), V(0, 50), (0, Rgba.Transparent), (0.6f, Rgba.Transparent), (1, Rgba.Black.WithAlpha(0.2f))), Blend.Atop);
        c.Fill(Shape.Rect(20, 11, 492, 22, 6), Rgba.White.WithAlpha(0.45f), Blend.Atop);
        return c;
    }

    private static Canvas Dot(bool selected)
    {
        var c = new Canvas(48, 48);
        if (selected)
        {
            // The glow goes first so the discs cover its centre; radii 14 and 11 then leave a 3 px
            // ink rim.
            c.Glow(Shape.Circle(c.Center, 12), Style.Cyan.WithAlpha(0.5f), 10, Blend.Normal);
            c.Fill(Shape.Circle(c.Center, 14), Style.Ink);
            c.Fill(Shape.Circle(c.Center, 11), Rgba.White);
        }
        else
        {
            c.Fill(Shape.Circle(c.Center, 11), Style.Ink.WithAlpha(0.6f));
            c.Fill(Shape.Circle(c.Center, 8), Rgba.Hex("#8a84c9").WithAlpha(0.8f));
        }
        return c;
    }

    private static Canvas Ring(Rgba color, float grow)
    {
        var c = new Canvas(256, 256);
        // A positive grow thickens the track so it shows around the ring drawn over it. Both share
        // the centre and the 108 radius, which keeps them concentric.
        var ring = Shape.Ring(c.Center, 108, 12 + grow);
        c.Fill(ring, color);
        return c;
    }
}
