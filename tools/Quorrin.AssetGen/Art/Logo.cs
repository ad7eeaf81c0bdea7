/*
 * Draws a wide title built from thick strokes and a 256 px icon with a rocket on a rounded tile.
 * Letters unions the strokes into one shape and hands back the O's centre and the total width,
 * which Title uses to place the two halves from RingBand and to size its canvas. Both pictures are
 * painted from back to front, so the order of the fills decides what covers what. The icon's
 * rocket comes from Skins, so a change to the first skin shows up there too.
 */
using System.Numerics;
using Quorrin.AssetGen.Imaging;
using Quorrin.AssetGen.Output;
using static Quorrin.AssetGen.Art.Kit;

namespace Quorrin.AssetGen.Art;

/// <summary>The title "QUORRIN" built from round strokes (no font), sticker style, with a planet ring
/// around the O; and the app icon.</summary>
public static class Logo
{
    /// <summary>
    /// Stroke positions are centre lines and STROKE is the reach to each side, so the letters span
    /// 122 - 22 = 100 to 258 + 22 = 280. The gradients in Title use those two numbers directly and
    /// have to move with these constants.
    /// </summary>
    private const float STROKE = 22, TOP = 122, BOTTOM = 258, MID = 190;

    public static IEnumerable<Sprite> All()
    {
        yield return Sprite.Ui("Sprites/UI/logo", Title());
        yield return new Sprite("Icon/icon", AppIcon(), 256 / Style.CANVAS_PIXELS_PER_UNIT, 256 / Style.CANVAS_PIXELS_PER_UNIT, Note: "application and window icon");
    }

    /// <summary>
    /// Here x is the left edge of the next letter. Each letter puts its first centre line STROKE
    /// further in, then moves x past its own right edge plus a gap: the Q takes it from 70 to 70 +
    /// 180 + 28 = 278.
    /// </summary>
    private static Shape Letters(out Vector2 oCentre, out float width)
    {
        var parts = new List<Shape>();
        float x = 70;
        const float ringR = MID - TOP + STROKE - STROKE;  // 68: outer edge meets the cap line
        // Q
        var q = V(x + ringR + STROKE, MID);
        parts.Add(Shape.Ring(q, ringR, STROKE));
        parts.Add(Shape.Capsule(q + V(30, 38), q + V(74, 86), STROKE * 0.9f));
        x += 2 * (ringR + STROKE) + 28;
        // U
        float u0 = x + STROKE, u1 = u0 + 100;
        parts.Add(Shape.Capsule(V(u0, TOP), V(u0, 208), STROKE));
        parts.Add(Shape.Capsule(V(u1, TOP), V(u1, 208), STROKE));
        parts.Add(Shape.Arc(V((u0 + u1) / 2, 208), 50, STROKE, MathF.PI / 2, MathF.PI / 2));
        x = u1 + STROKE + 28;
        // O
        oCentre = V(x + ringR + STROKE, MID);
        parts.Add(Shape.Ring(oCentre, ringR, STROKE));
        x += 2 * (ringR + STROKE) + 28;
        // R R
        for (int i = 0; i < 2; i++)
        {
            float s = x + STROKE;
            parts.Add(Shape.Capsule(V(s, TOP), V(s, BOTTOM), STROKE));
            parts.Add(Shape.Capsule(V(s, TOP), V(s + 34, TOP), STROKE));
            parts.Add(Shape.Capsule(V(s, 202), V(s + 34, 202), STROKE));
            // Radius 40 around y 162 makes the bowl end exactly on the bars at 122 and 202.
            parts.Add(Shape.Arc(V(s + 34, 162), 40, STROKE, 0, MathF.PI / 2));
            parts.Add(Shape.Capsule(V(s + 40, 206), V(s + 80, BOTTOM), STROKE));
            x = s + 80 + STROKE + 26;
        }
        // I
        parts.Add(Shape.Capsule(V(x + STROKE, TOP), V(x + STROKE, BOTTOM), STROKE));
        x += 2 * STROKE + 28;
        // N
        float n0 = x + STROKE, n1 = n0 + 96;
        parts.Add(Shape.Capsule(V(n0, TOP), V(n0, BOTTOM), STROKE));
        parts.Add(Shape.Capsule(V(n0, TOP), V(n1, BOTTOM), STROKE));
        parts.Add(Shape.Capsule(V(n1, TOP), V(n1, BOTTOM), STROKE));
        width = n1 + STROKE + 70;
        return Shape.UnionAll([.. parts]);
    }

    private static Canvas Title()
    {
        var letters = Letters(out var o, out float width);
        var c = new Canvas((int)MathF.Ceiling(width), 380);
        var ringBack = RingBand(o, back: true);
        var ringFront = RingBand(o, back: false);
        var all = letters.Union(ringFront).Union(ringBack);
        c.Fill(all.Grow(16).Translate(0, 12), Style.Ink.WithAlpha(0.55f), soft: 8);
        c.Fill(ringBack.Grow(8), Rgba.Hex("#2a1660"));
        c.Fill(ringBack, Paints.Linear(V(0, 140), V(0, 240), (0, Rgba.Hex("#7ff0ff")), (1, Rgba.Hex("#2f8cff"))));
        // Growing by 16 on both sides closes the 28 px gap between neighbours, so the dark borders
        // merge into one sticker. It also covers the ring's back half, which is why that is
        // painted earlier.
        c.Fill(letters.Grow(16), Rgba.Hex("#2a1660"));
        c.Fill(letters.Grow(7), Rgba.Hex("#fff7e0"));
        c.Fill(letters, Paints.Linear(V(0, 100), V(0, 280), (0, Rgba.Hex("#fff27a")), (0.45f, Rgba.Hex("#ffb52e")), (1, Rgba.Hex("#ff6a3d"))));
        c.Fill(letters.Intersect(Shape.HalfPlane(V(0, 170), V(0, 1))), Paints.Linear(V(0, 100), V(0, 170), (0, Rgba.White.WithAlpha(0.55f)), (1, Rgba.White.WithAlpha(0.05f))), Blend.Atop);
        c.Fill(ringFront.Grow(8), Rgba.Hex("#2a1660"));
        c.Fill(ringFront, Paints.Linear(V(0, 160), V(0, 250), (0, Rgba.Hex("#b8fbff")), (1, Rgba.Hex("#38b6ff"))));
        SpaceKit.BrightStar(c, V(60, 96), 30, Rgba.Hex("#fff4c0"));
        SpaceKit.BrightStar(c, V(width - 48, 300), 22, Rgba.Hex("#c8f6ff"));
        SpaceKit.BrightStar(c, o + V(112, -96), 16, Rgba.White);
        return c;
    }

    /// <summary>A tilted planetary ring around the O: the back half passes behind the letter.</summary>
    private static Shape RingBand(Vector2 o, bool back)
    {
        const float tilt = -0.24f;
        var centre = o + V(0, 16);
        var outer = Shape.Ellipse(centre, 118, 26).Rotate(tilt, centre);
        var inner = Shape.Ellipse(centre, 104, 15).Rotate(tilt, centre);
        var band = outer.Subtract(inner);
        // The normal points away from the half that is kept, so a downward normal keeps the upper,
        // back half. The cut is tilted like the ellipses so that the halves meet at the ring's
        // ends.
        var half = Shape.HalfPlane(centre, V(0, back ? 1 : -1)).Rotate(tilt, centre);
        return band.Intersect(half);
    }

    private static Canvas AppIcon()
    {
        var c = new Canvas(256, 256);
        var tile = Shape.Rect(4, 4, 252, 252, 56);
        c.Fill(tile, Paints.Linear(V(0, 0), V(256, 256), Paints.Even("#5b2fd6", "#2a1a8f", "#120c4a")));
        var noise = new Noise(4242);
        c.Fill(tile, p => Rgba.Hex("#ff5cc6").WithAlpha(MathF.Max(0, noise.Fbm(p.X / 90f, p.Y / 90f, 4) * 0.9f)), Blend.Atop);
        var rng = new Core.Rng(4243);
        for (int i = 0; i < 40; i++)
            c.Fill(Shape.Circle(V(rng.Range(10, 246), rng.Range(10, 246)), rng.Range(0.6f, 1.8f)), Rgba.White.WithAlpha(rng.Range(0.4f, 1f)), Blend.Atop);
        SpaceKit.BrightStar(c, V(58, 62), 18, Rgba.Hex("#fff4c0"));
        SpaceKit.BrightStar(c, V(206, 190), 12, Rgba.Hex("#c8f6ff"));
        // The skins are drawn lazily, so First runs only the first maker.
        var rocket = Skins.All().First().Image;
        // The factors apply from left to right: centre the skin on the origin, turn it about 35°
        // clockwise so the nose points up and right, scale it, then move it into place.
        var place = Matrix3x2.CreateTranslation(-Skins.W / 2f, -Skins.H / 2f) * Matrix3x2.CreateRotation(0.62f) * Matrix3x2.CreateScale(1.08f) * Matrix3x2.CreateTranslation(132, 126);
        var layer = new Canvas(256, 256);
        layer.Draw(rocket, place);
        c.Draw(layer.Silhouette(Rgba.Hex("#ffd36b").WithAlpha(0.7f), 8), Matrix3x2.Identity, 1f, Blend.Atop);
        c.Draw(layer, Matrix3x2.Identity, 1f, Blend.Atop);
        c.Fill(tile.Outline(6), Rgba.White.WithAlpha(0.18f), Blend.Atop);
        return c;
    }
}
