/*
 * Draws nine spacecraft on canvases of one size, each by its own maker method, and numbers the
 * output files by the makers' order in All. A maker builds its shapes around the centre line CX,
 * using LensBody and Fin where they suit, and then paints from back to front: flames, any nozzles,
 * the ink silhouette, flat colours, and shading and details on top. That order matters because the
 * ink fills the whole silhouette and hides what lies beneath it, including the upper ends of
 * flames and nozzles. All finishes each canvas by fading out its bottom rows. Logo reads the size
 * constants and the first skin for the icon.
 */
using System.Numerics;
using Quorrin.AssetGen.Imaging;
using Quorrin.AssetGen.Output;
using static Quorrin.AssetGen.Art.Kit;

namespace Quorrin.AssetGen.Art;

/// <summary>
/// The nine rocket skins, nose up, 128×200 px (3.2 × 5 world units), engine flame at the bottom.
/// Skin 0 is the default; skins 1–8 are the quest rewards, each a different kind of craft.
/// </summary>
public static class Skins
{
    /// <summary>
    /// Both sizes match the 3.2 × 5 units given to each sprite at 40 px per unit (128 / 3.2 = 200 /
    /// 5 = 40), so they have to change together with those numbers. The makers also contain many
    /// fixed y positions that do not follow H.
    /// </summary>
    public const int W = 128, H = 200;
    private const float CX = W / 2f;
    /// <summary>
    /// Border width for the main silhouettes. Parts that lie on top of the body use their own ink
    /// widths.
    /// </summary>
    private const float INK = 4f;

    public static IEnumerable<Sprite> All()
    {
        // The position in this array becomes the file name, so reordering it renumbers the skins,
        // and a new first entry also changes the app icon. A maker runs only when the caller
        // reaches its sprite.
        Func<Canvas>[] makers = [Classic, Shuttle, Saucer, Retro, Bumblebee, Interceptor, Candy, HeavyLifter, Galaxy];
        for (int i = 0; i < makers.Length; i++)
        {
            var c = makers[i]();
            // the flames' glow fades out before the bottom edge instead of being cut off by it
            c.Fill(Shape.Rect(0, H - 18, W, H + 1), Paints.Linear(V(0, H - 18), V(0, H), (0, Rgba.Transparent), (1, Rgba.Black)), Blend.Erase);
            yield return new Sprite($"Sprites/Skins/{i}", c, 3.2f, 5f, Note: "nose up; flame in the lowest fifth");
        }
    }

    /// <summary>A pointed lens (two overlapping circles) cut flat at the bottom: the classic rocket body.</summary>
    private static Shape LensBody(float halfWidth, float widestY, float tipY, float bottomY, float round = 6f)
    {
        // circle radius R with centres at ±(R - w): the tip lies sqrt(R² - (R - w)²) above the widest row
        float h = widestY - tipY;
        // Solving h² = R² - (R - w)² for R gives this formula. For Classic, h = 104 - 10 = 94 and
        // w = 29, so R = (8836 + 841) / 58, about 166.8. The half width must be above zero, as it
        // is the divisor.
        float R = (h * h + halfWidth * halfWidth) / (2 * halfWidth);
        // The circle named left has its centre far to the right, and its left edge, at CX -
        // halfWidth, forms the left side of the body. The other circle mirrors it.
        var left = Shape.Circle(V(CX + R - halfWidth, widestY), R);
        var right = Shape.Circle(V(CX - (R - halfWidth), widestY), R);
        // The half plane keeps what lies above bottomY, since its normal points to the side that
        // is dropped. The smooth intersection rounds the two lower corners instead of leaving them
        // sharp.
        return left.Intersect(right).SmoothIntersect(Shape.HalfPlane(V(0, bottomY), V(0, 1)), round);
    }

    /// <summary>
    /// Gives one fin only, and callers mirror it at CX. The corners run around the edge in order,
    /// root top, tip top, tip bottom, root bottom, because another order would make the polygon
    /// cross itself. Growing rounds the corners and pushes the edges 2.5 px beyond the given
    /// coordinates.
    /// </summary>
    private static Shape Fin(float rootTop, float rootBottom, float rootX, float tipX, float tipTop, float tipBottom) =>
        Shape.Polygon(V(rootX, rootTop), V(tipX, tipTop), V(tipX, tipBottom), V(rootX, rootBottom)).Grow(2.5f);

    // 0: white and red, one porthole, three fins
    private static Canvas Classic()
    {
        var c = new Canvas(W, H);
        var body = LensBody(29, 104, 10, 150);
        // The root at CX + 20 lies inside the body, which is about 23 px or more wide on each side
        // over these rows, so the joint is hidden. After MirrorX the shape holds both side fins,
        // despite its name.
        var finR = Fin(108, 146, CX + 20, CX + 48, 142, 168).Union(Shape.Circle(V(CX + 47, 166), 5)).MirrorX(CX);
        var finMid = Shape.RoundRect(V(CX, 156), V(3.5f, 17), 3.5f);
        // The flame starts at 158, inside the nozzle that ends at 162, and the nozzle starts at
        // 146, above the body's lower edge at 150. Painting them in this order lets each part hide
        // the beginning of the one before.
        Flame(c, V(CX, 158), 30, 40, FlameOrange, FlameYellow, FlameCore);
        Nozzle(c, CX, 146, 162, 14, 19, Style.Steel);
        Outline(c, body.Union(finR).Union(finMid), INK);
        c.Fill(finR, Style.Red);
        // One gradient across both fins lights them as a single round object, with neither fin
        // shaded on its own.
        c.Fill(finR, Paints.Linear(V(CX - 50, 0), V(CX + 50, 0), Style.CylinderLight), Blend.Atop);
        c.Fill(body, Style.White);
        c.Fill(body.Intersect(Shape.HalfPlane(V(0, 50), V(0, 1))), Style.Red);
        c.Fill(body.Intersect(Shape.Rect(0, 50, W, 54)), Style.Ink, Blend.Atop, opacity: 0.6f);
        c.Fill(body.Intersect(Shape.Rect(0, 126, W, 136)), Style.Red);
        Cylinder(c, body, CX - 30, CX + 30);
        // The middle fin stands in front of the body, so it gets its own border here, after the
        // body is shaded. The first outline covers only the part that sticks out below.
        c.Fill(finMid.Grow(INK), Style.Ink);
        c.Fill(finMid, Style.Red.Shade(0.9f));
        Cylinder(c, finMid, CX - 6, CX + 6);
        Porthole(c, V(CX, 86), 15, Style.Steel, Rgba.Hex("#9ff3ff"), Rgba.Hex("#2b58d6"));
        Rivets(c, V(CX - 18, 118), V(CX + 18, 118), 5, 1.6f, Style.SteelDark);
        return c;
    }

    // 1: top view of an orbiter: delta wings, dark nose and leading edges, three engines
    private static Canvas Shuttle()
    {
        var c = new Canvas(W, H);
        // The capsule's round end would reach y = 167, so it is cut flat at 152 to leave the
        // engines visible.
        var fuselage = Shape.Capsule(V(CX, 30), V(CX, 150), 17).Intersect(Shape.HalfPlane(V(0, 152), V(0, 1)));
        var wing = Shape.Polygon(V(CX, 70), V(CX + 54, 146), V(CX + 54, 154), V(CX, 154)).Grow(3).MirrorX(CX);
        var tail = Shape.RoundRect(V(CX, 130), V(4, 30), 3);
        Flame(c, V(CX - 11, 156), 14, 30, FlameBlue, FlameCyan, Rgba.White);
        Flame(c, V(CX + 11, 156), 14, 30, FlameBlue, FlameCyan, Rgba.White);
        // The middle flame is painted last so that it lies over the two shorter ones. It ends at
        // 198 and they end at 186.
        Flame(c, V(CX, 158), 18, 40, FlameBlue, FlameCyan, Rgba.White);
        Nozzle(c, CX - 11, 150, 160, 5, 7, Style.SteelDark);
        Nozzle(c, CX + 11, 150, 160, 5, 7, Style.SteelDark);
        Nozzle(c, CX, 150, 163, 6, 9, Style.SteelDark);
        // The tail is left out because it lies wholly on the fuselage, where a common outline
        // would be painted over. It gets its own ink further down.
        var silhouette = fuselage.Union(wing);
        Outline(c, silhouette, INK);
        c.Fill(wing, Style.White.Shade(0.93f));
        c.Fill(wing.Intersect(Shape.Polygon(V(CX, 64), V(CX + 60, 146), V(CX + 60, 136), V(CX, 84)).MirrorX(CX)), Rgba.Hex("#2a2f4a"), Blend.Atop);
        c.Fill(wing.Intersect(Shape.Rect(0, 140, W, 160)), Rgba.Hex("#3f7cff"), Blend.Atop);
        c.Fill(fuselage, Style.White);
        c.Fill(fuselage.Intersect(Shape.HalfPlane(V(0, 40), V(0, 1))), Rgba.Hex("#2a2f4a"));
        c.Fill(Shape.RoundRect(V(CX, 110), V(11, 28), 6), Style.Steel.Shade(0.95f), Blend.Atop);
        c.Fill(Shape.Rect(CX - 0.8f, 84, CX + 0.8f, 138), Style.SteelDark, Blend.Atop);
        Cylinder(c, fuselage, CX - 18, CX + 18);
        // The wing shape runs to the centre line, so this gradient also tints the fuselage where
        // the two overlap.
        c.Fill(wing, Paints.Linear(V(0, 70), V(0, 156), (0, Rgba.White.WithAlpha(0.1f)), (1, Rgba.Black.WithAlpha(0.18f))), Blend.Atop);
        // cockpit windows
        var windows = Shape.Polygon(V(CX - 11, 54), V(CX + 11, 54), V(CX + 8, 62), V(CX - 8, 62)).Grow(1.2f);
        c.Fill(windows.Grow(2), Style.Ink);
        c.Fill(windows, Paints.Linear(V(0, 52), V(0, 64), (0, Rgba.Hex("#a8f6ff")), (1, Rgba.Hex("#2f6ee0"))));
        c.Fill(Shape.Rect(CX - 0.9f, 52, CX + 0.9f, 64), Style.Ink);
        c.Fill(tail.Grow(2.5f), Style.Ink);
        c.Fill(tail, Style.White);
        Cylinder(c, tail, CX - 4, CX + 4);
        c.Fill(Shape.Rect(CX - 4, 100, CX + 4, 104), Style.Blue, Blend.Atop);
        return c;
    }

    // 2: a little flying saucer with a glass dome and a friendly pilot
    private static Canvas Saucer()
    {
        var c = new Canvas(W, H);
        // The flat cut at y = 98 never shows, because the disc painted later begins at 92 and
        // covers it.
        var dome = Shape.Circle(V(CX, 82), 30).Intersect(Shape.HalfPlane(V(0, 98), V(0, 1)));
        var disc = Shape.Ellipse(V(CX, 112), 58, 20);
        var skirt = Shape.Ellipse(V(CX, 124), 34, 14);
        var stem = Shape.Polygon(V(CX - 16, 128), V(CX + 16, 128), V(CX + 10, 150), V(CX - 10, 150)).Grow(2);
        // tractor-beam style green engine glow
        c.Glow(Shape.TaperedCapsule(V(CX, 150), 10, V(CX, 192), 3), Rgba.Hex("#6dff9e").WithAlpha(0.5f), 16);
        Flame(c, V(CX, 146), 22, 44, Rgba.Hex("#2fe07a"), Rgba.Hex("#b4ff8a"), Rgba.White);
        Outline(c, dome.Union(disc).Union(skirt).Union(stem), INK);
        c.Fill(stem, Style.SteelDark);
        Cylinder(c, stem, CX - 16, CX + 16);
        c.Fill(skirt, Rgba.Hex("#7b4fd6"));
        Cylinder(c, skirt, CX - 34, CX + 34);
        // pilot behind the glass
        var glass = Paints.Radial(V(CX - 10, 66), 46, (0, Rgba.Hex("#c9fbff")), (1, Rgba.Hex("#3aa7e8")));
        c.Fill(dome, glass);
        var head = Shape.Circle(V(CX, 84), 13);
        // Blend.Atop is enough to hold the pilot inside the dome, as nothing else is painted
        // around him at this height. The lower part of the shoulders vanishes under the disc.
        c.Fill(head.Union(Shape.Ellipse(V(CX, 102), 15, 8)), Rgba.Hex("#61e35c"), Blend.Atop);
        c.Fill(Shape.Capsule(V(CX - 8, 70), V(CX - 11, 60), 1.5f).Union(Shape.Capsule(V(CX + 8, 70), V(CX + 11, 60), 1.5f)), Rgba.Hex("#61e35c"), Blend.Atop);
        c.Fill(Shape.Circle(V(CX - 11, 59), 3).Union(Shape.Circle(V(CX + 11, 59), 3)), Style.Yellow, Blend.Atop);
        c.Fill(Shape.Circle(V(CX - 5, 83), 3.6f).Union(Shape.Circle(V(CX + 5, 83), 3.6f)), Style.Ink, Blend.Atop);
        c.Fill(Shape.Circle(V(CX - 6, 82), 1.2f).Union(Shape.Circle(V(CX + 4, 82), 1.2f)), Rgba.White, Blend.Atop);
        c.Fill(Shape.Arc(V(CX, 88), 4, 1.1f, MathF.PI / 2, 0.9f), Style.Ink, Blend.Atop);
        // A second, translucent layer of glass goes over the pilot, which is what puts him behind
        // the dome. Details added to him belong before this line.
        c.Fill(dome, Paints.Linear(V(0, 52), V(0, 98), (0, Rgba.White.WithAlpha(0.15f)), (1, Rgba.Hex("#3aa7e8").WithAlpha(0.35f))), Blend.Atop);
        Glint(c, V(CX, 84), 28, 0.9f);
        c.Fill(disc.Grow(0.5f).Intersect(Shape.HalfPlane(V(0, 98), V(0, -1))), Style.Ink);
        c.Fill(disc, Paints.Linear(V(0, 92), V(0, 132), (0, Rgba.Hex("#e9ecff")), (0.5f, Rgba.Hex("#a9b3d9")), (1, Rgba.Hex("#5f6795"))));
        c.Fill(Shape.Ellipse(V(CX, 106), 50, 7), Rgba.White.WithAlpha(0.35f), Blend.Atop);
        c.Fill(disc.Intersect(Shape.Rect(0, 113, W, 116)), Style.Ink.WithAlpha(0.5f), Blend.Atop);
        Rgba[] lights = [Style.Yellow, Style.Pink, Style.Cyan, Style.Yellow, Style.Pink];
        for (int i = 0; i < lights.Length; i++)
        {
            // The offset i - 2 runs from -2 to 2 and puts the lights at x = 22, 43, 64, 85 and
            // 106. The 2 is the middle index of five lights, so a different number of lights needs
            // a different offset.
            float x = CX + (i - 2) * 21;
            // Outer lights sit higher, 121, 118.8 and 116.6 from the middle outwards, to follow
            // the curve of the disc.
            float y = 121 - MathF.Abs(i - 2) * 2.2f;
            c.Glow(Shape.Circle(V(x, y), 3), lights[i].WithAlpha(0.7f), 9);
            c.Fill(Shape.Circle(V(x, y), 4.5f), Style.Ink);
            c.Fill(Shape.Circle(V(x, y), 3.2f), lights[i]);
            c.Fill(Shape.Circle(V(x - 1, y - 1), 1.1f), Rgba.White);
        }
        return c;
    }

    // 3: a slim chrome rocket with long swept fins and two portholes
    private static Canvas Retro()
    {
        var c = new Canvas(W, H);
        var body = LensBody(21, 100, 10, 150, 8);
        // The inner corners lie well inside the body, so the mirrored fins join it without a gap.
        var fin = Shape.Polygon(V(CX + 12, 96), V(CX + 36, 130), V(CX + 42, 172), V(CX + 34, 174), V(CX + 16, 146)).Grow(3).MirrorX(CX);
        var ball = Shape.Circle(V(CX, 13), 5);
        Flame(c, V(CX, 156), 24, 40, FlameOrange, FlameYellow, FlameCore);
        Nozzle(c, CX, 146, 160, 11, 15, Rgba.Hex("#c8cfe6"));
        Outline(c, body.Union(fin).Union(ball), INK);
        var mint = Rgba.Hex("#2fd6b4");
        c.Fill(fin, mint);
        c.Fill(fin, Paints.Linear(V(0, 96), V(0, 176), (0, Rgba.White.WithAlpha(0.3f)), (1, Rgba.Black.WithAlpha(0.25f))), Blend.Atop);
        // These stops alternate light and dark to look like polished metal and already carry the
        // light direction, so no Cylinder pass follows as on other bodies.
        c.Fill(body, Paints.Linear(V(CX - 22, 0), V(CX + 22, 0), Paints.Even("#8d97b8", "#f6f8ff", "#c9d0e6", "#ffffff", "#7d86a8", "#4e5677")));
        c.Fill(body.Intersect(Shape.Rect(0, 138, W, 146)), mint, Blend.Atop);
        c.Fill(body.Intersect(Shape.Rect(0, 36, W, 40)), Style.Red, Blend.Atop);
        c.Fill(Shape.Rect(CX - 1, 44, CX + 1, 136), Style.SteelDark.WithAlpha(0.4f), Blend.Atop);
        c.Fill(ball, Style.Red);
        Kit.Sphere(c, ball, V(CX, 13), 5);
        Porthole(c, V(CX, 66), 10, Rgba.Hex("#d8b45a"), Rgba.Hex("#ffe9a8"), Rgba.Hex("#e0582f"), 3f);
        Porthole(c, V(CX, 100), 10, Rgba.Hex("#d8b45a"), Rgba.Hex("#ffe9a8"), Rgba.Hex("#e0582f"), 3f);
        return c;
    }

    // 4: a round yellow-and-black striped bee with wings and antennae
    private static Canvas Bumblebee()
    {
        var c = new Canvas(W, H);
        var body = Shape.Ellipse(V(CX, 96), 36, 56).SmoothIntersect(Shape.HalfPlane(V(0, 146), V(0, 1)), 8);
        // The wings turn by opposite angles around their own centres, so both outer ends tip
        // upwards.
        var wingR = Shape.Ellipse(V(CX + 38, 80), 19, 12).Rotate(-0.5f, V(CX + 38, 80));
        var wingL = Shape.Ellipse(V(CX - 38, 80), 19, 12).Rotate(0.5f, V(CX - 38, 80));
        var antennae = Shape.Capsule(V(CX - 8, 46), V(CX - 18, 22), 2.4f).Union(Shape.Capsule(V(CX + 8, 46), V(CX + 18, 22), 2.4f));
        var bobbles = Shape.Circle(V(CX - 19, 20), 5).Union(Shape.Circle(V(CX + 19, 20), 5));
        var sting = Shape.Polygon(V(CX - 8, 146), V(CX + 8, 146), V(CX, 158)).Grow(1.5f);
        Flame(c, V(CX, 156), 26, 40, FlameOrange, FlameYellow, FlameCore);
        Nozzle(c, CX, 142, 158, 14, 17, Style.SteelDark);
        // The wings are finished before the second outline, so the body and its ink cover their
        // inner halves and the wings appear to be attached behind. Their border is thinner, 4 *
        // 0.75 = 3 px.
        Outline(c, wingL.Union(wingR), INK * 0.75f);
        c.Fill(wingL.Union(wingR), Rgba.Hex("#dff6ff").WithAlpha(0.85f));
        c.Fill(wingL.Union(wingR), Paints.Linear(V(0, 64), V(0, 96), (0, Rgba.White.WithAlpha(0.7f)), (1, Rgba.Hex("#7fc8ff").WithAlpha(0.5f))), Blend.Atop);
        c.Fill(Shape.Capsule(V(CX + 26, 86), V(CX + 48, 73), 1f).Union(Shape.Capsule(V(CX - 26, 86), V(CX - 48, 73), 1f)), Rgba.White.WithAlpha(0.8f), Blend.Atop);
        // The sting gets no fill later on, so it keeps the ink colour of this silhouette.
        Outline(c, antennae.Union(bobbles).Union(body).Union(sting), INK);
        c.Fill(antennae, Rgba.Hex("#5a4a78"));
        c.Fill(bobbles, Style.Yellow);
        Kit.Sphere(c, bobbles, V(CX - 19, 20), 5);
        c.Fill(body, Style.Yellow);
        var dark = Rgba.Hex("#2b1d3a");
        // Two bands of 11 px, at 104 to 115 and 126 to 137. The dark tail beginning at 142 reads
        // as the third stripe.
        foreach (float y in new[] { 104f, 126f })
            c.Fill(body.Intersect(Shape.Rect(0, y, W, y + 11)), dark, Blend.Atop);
        c.Fill(body.Intersect(Shape.HalfPlane(V(0, 142), V(0, -1))), dark, Blend.Atop);
        Cylinder(c, body, CX - 36, CX + 36);
        c.Fill(body, Paints.Radial(V(CX - 12, 60), 50, (0, Rgba.White.WithAlpha(0.3f)), (1, Rgba.Transparent)), Blend.Atop);
        // face: the window is a big friendly eye-visor
        var visor = Shape.RoundRect(V(CX, 72), V(22, 12), 11);
        c.Fill(visor.Grow(3), Style.Ink);
        c.Fill(visor, Paints.Linear(V(0, 60), V(0, 84), (0, Rgba.Hex("#9ff3ff")), (1, Rgba.Hex("#2b58d6"))));
        Glint(c, V(CX - 6, 72), 14);
        return c;
    }

    // 5: a dark purple arrowhead fighter with neon edges
    private static Canvas Interceptor()
    {
        var c = new Canvas(W, H);
        // Both halves are written out here without MirrorX. A change to a point on the right needs
        // the same change at CX minus the offset in the second row, which lists the points in
        // reverse order.
        var hull = Shape.Polygon(V(CX, 8), V(CX + 18, 70), V(CX + 56, 132), V(CX + 52, 150), V(CX + 18, 140), V(CX + 14, 152),
            V(CX - 14, 152), V(CX - 18, 140), V(CX - 52, 150), V(CX - 56, 132), V(CX - 18, 70)).Grow(2.5f);
        var canards = Shape.Polygon(V(CX + 14, 60), V(CX + 30, 82), V(CX + 14, 84)).Grow(2).MirrorX(CX);
        // This craft has no nozzles. The flames begin at 150, just under the hull's rear edge, and
        // the dark strip painted last marks the engine.
        Flame(c, V(CX - 8, 150), 14, 40, Rgba.Hex("#ff3fd0"), Rgba.Hex("#ff9bf0"), Rgba.White);
        Flame(c, V(CX + 8, 150), 14, 40, Rgba.Hex("#ff3fd0"), Rgba.Hex("#ff9bf0"), Rgba.White);
        Outline(c, hull.Union(canards), INK);
        var purple = Rgba.Hex("#4b2a8f");
        c.Fill(hull.Union(canards), purple);
        // The quick change from light at 0.45 to dark at 0.55, about x = 58 to 70, makes a crease
        // along the middle, so the hull looks folded and not round.
        c.Fill(hull, Paints.Linear(V(CX - 56, 0), V(CX + 56, 0), (0, Rgba.Black.WithAlpha(0.25f)), (0.45f, Rgba.White.WithAlpha(0.18f)), (0.5f, Rgba.Transparent), (0.55f, Rgba.Black.WithAlpha(0.2f)), (1, Rgba.Black.WithAlpha(0.35f))), Blend.Atop);
        // neon edges just inside the outline
        var neon = Style.Cyan;
        c.Glow(hull.Outline(2f), neon.WithAlpha(0.35f), 6, Blend.Atop);
        // Shrinking the hull by 3.5 px before taking its outline keeps the neon line clear of the
        // ink border.
        c.Fill(hull.Grow(-3.5f).Outline(2.2f), neon, Blend.Atop);
        c.Fill(Shape.Capsule(V(CX, 30), V(CX, 130), 1.4f), Style.Pink.WithAlpha(0.9f), Blend.Atop);
        c.Fill(Shape.Capsule(V(CX + 22, 96), V(CX + 46, 134), 1.6f).MirrorX(CX), Style.Pink, Blend.Atop);
        c.Fill(canards.Grow(-3).Outline(1.6f), neon, Blend.Atop);
        var canopy = Shape.Ellipse(V(CX, 62), 9, 22);
        // The canopy goes over the pink centre line, which runs from 30 to 130 and so stays
        // visible above and below it.
        c.Fill(canopy.Grow(3), Style.Ink);
        c.Fill(canopy, Paints.Linear(V(0, 40), V(0, 84), (0, Rgba.Hex("#ffb3f2")), (1, Rgba.Hex("#a01ed0"))));
        Glint(c, V(CX - 2, 56), 9);
        c.Fill(Shape.Rect(CX - 14, 144, CX + 14, 152, 2), Style.SteelDark, Blend.Atop);
        return c;
    }

    // 6: a chubby candy-striped rocket with a heart window (free skin)
    private static Canvas Candy()
    {
        var c = new Canvas(W, H);
        // The full ellipse would reach down to 162. Cutting it at 146 with a soft corner gives the
        // flat base for the nozzle.
        var body = Shape.Ellipse(V(CX, 92), 34, 70).SmoothIntersect(Shape.HalfPlane(V(0, 146), V(0, 1)), 10);
        var fins = Fin(104, 140, CX + 24, CX + 48, 138, 158).Union(Shape.Circle(V(CX + 47, 157), 7)).MirrorX(CX);
        Flame(c, V(CX, 154), 28, 42, Rgba.Hex("#ff4fa3"), Rgba.Hex("#ffb0d8"), Rgba.White);
        Nozzle(c, CX, 142, 158, 15, 19, Rgba.Hex("#ffd1ec"));
        Outline(c, body.Union(fins), INK);
        c.Fill(fins, Rgba.Hex("#ff4fa3"));
        c.Fill(fins, Paints.Linear(V(CX - 52, 0), V(CX + 52, 0), Style.CylinderLight), Blend.Atop);
        c.Fill(body, Style.White);
        // diagonal candy stripes
        for (int i = -4; i < 8; i++)
        {
            float y = 30 + i * 24;
            c.Fill(body.Intersect(Shape.Polygon(V(0, y), V(W, y - 34), V(W, y - 24), V(0, y + 10))), Rgba.Hex("#ff6fb5"), Blend.Atop);
        }
        Cylinder(c, body, CX - 34, CX + 34);
        // heart window
        var heart = Shape.Circle(V(CX - 7, 80), 8.5f).Union(Shape.Circle(V(CX + 7, 80), 8.5f))
            .Union(Shape.Polygon(V(CX - 15, 83), V(CX + 15, 83), V(CX, 100)).Grow(1.5f));
        // Each layer is smaller than the one before, which leaves rings visible: 2.5 px of ink,
        // then 3.5 px of pale rim, then the heart itself.
        c.Fill(heart.Grow(6), Style.Ink);
        c.Fill(heart.Grow(3.5f), Rgba.Hex("#ffe1f1"));
        c.Fill(heart, Paints.Linear(V(0, 70), V(0, 100), (0, Rgba.Hex("#ffd6f0")), (1, Rgba.Hex("#ff2f8c"))));
        Glint(c, V(CX - 7, 80), 9);
        c.Fill(Shape.Circle(V(CX, 24), 6), Rgba.Hex("#ff6fb5"), Blend.Atop);
        return c;
    }

    // 7: a green core stage with two white side boosters, three flames
    private static Canvas HeavyLifter()
    {
        var c = new Canvas(W, H);
        var core = LensBody(20, 96, 10, 150, 6);
        // One booster around the centre line x: a capsule cut flat at 150, joined to a cone that
        // narrows from radius 12 to 3 at y = 56.
        Shape Booster(float x) => Shape.Capsule(V(x, 76), V(x, 150), 12).Intersect(Shape.HalfPlane(V(0, 150), V(0, 1)))
            .Union(Shape.TaperedCapsule(V(x, 78), 12, V(x, 56), 3));
        // At 33 px from the centre the boosters come within 1 px of the core (33 - 12 - 20), so
        // the ink of the common outline fills the gap and separates them.
        var left = Booster(CX - 33);
        var right = Booster(CX + 33);
        var struts = Shape.Rect(CX - 30, 96, CX + 30, 100).Union(Shape.Rect(CX - 30, 130, CX + 30, 134));
        Flame(c, V(CX - 33, 156), 18, 36, FlameOrange, FlameYellow, FlameCore);
        Flame(c, V(CX + 33, 156), 18, 36, FlameOrange, FlameYellow, FlameCore);
        Flame(c, V(CX, 158), 24, 42, FlameOrange, FlameYellow, FlameCore);
        Nozzle(c, CX - 33, 146, 158, 8, 11, Style.SteelDark);
        Nozzle(c, CX + 33, 146, 158, 8, 11, Style.SteelDark);
        Nozzle(c, CX, 146, 160, 11, 14, Style.SteelDark);
        Outline(c, core.Union(left).Union(right).Union(struts), INK);
        // Painted before the boosters and the core, so the struts show only in the narrow gaps
        // between them.
        c.Fill(struts, Style.SteelDark);
        var green = Rgba.Hex("#2fc46a");
        // Every booster is paired with its centre line so that Cylinder spans that booster alone.
        // A single span over both would light one and darken the other.
        foreach (var (b, x) in new[] { (left, CX - 33), (right, CX + 33) })
        {
            c.Fill(b, Style.White);
            c.Fill(b.Intersect(Shape.HalfPlane(V(0, 74), V(0, 1))), green, Blend.Atop);
            c.Fill(b.Intersect(Shape.Rect(0, 136, W, 142)), green, Blend.Atop);
            Cylinder(c, b, x - 12, x + 12);
        }
        c.Fill(core, green);
        c.Fill(core.Intersect(Shape.Rect(0, 118, W, 150)), Style.White, Blend.Atop);
        c.Fill(core.Intersect(Shape.Rect(0, 116, W, 119)), Style.Ink.WithAlpha(0.5f), Blend.Atop);
        // The star and the bands come before the Cylinder pass so that they take on the curve of
        // the hull.
        c.Fill(Shape.Star(V(CX, 132), 8, 0.45f, 5), Style.Yellow, Blend.Atop);
        Cylinder(c, core, CX - 20, CX + 20);
        Porthole(c, V(CX, 72), 12, Style.Steel, Rgba.Hex("#b8ffd2"), Rgba.Hex("#1f8f6e"));
        return c;
    }

    // 8: the top reward: a midnight-blue rocket full of stars, gold trim, rainbow-pink flame
    private static Canvas Galaxy()
    {
        var c = new Canvas(W, H);
        var body = LensBody(27, 100, 8, 148, 6);
        var fin = Shape.Polygon(V(CX + 18, 102), V(CX + 50, 140), V(CX + 46, 168), V(CX + 22, 148)).Grow(3).MirrorX(CX);
        // The hole is centred 1 px higher than the outer ellipse, so the ring is 5 px deep in
        // front (116 to 121) and 3 px behind (103 to 106), which makes the front look nearer.
        var ring = Shape.Ellipse(V(CX, 112), 50, 9).Subtract(Shape.Ellipse(V(CX, 111), 40, 5));
        // The upward normal keeps the part below y = 112. The back half is painted before the body
        // and the front half near the end, so the ring seems to pass around the rocket.
        var ringFront = ring.Intersect(Shape.HalfPlane(V(0, 112), V(0, -1)));
        var ringBack = ring.Intersect(Shape.HalfPlane(V(0, 112), V(0, 1)));
        c.Glow(Shape.TaperedCapsule(V(CX, 160), 13, V(CX, 196), 2), Rgba.Hex("#b36bff").WithAlpha(0.6f), 14);
        Flame(c, V(CX, 154), 30, 44, Rgba.Hex("#a34dff"), Rgba.Hex("#ff8fe3"), Rgba.White);
        Nozzle(c, CX, 144, 160, 13, 18, Rgba.Hex("#e8c45a"));
        var gold = Rgba.Hex("#ffc93c");
        Outline(c, ringBack, 3f);
        c.Fill(ringBack, gold.Shade(0.8f));
        Outline(c, body.Union(fin), INK);
        c.Fill(fin, gold);
        c.Fill(fin, Paints.Linear(V(CX - 50, 0), V(CX + 50, 0), Style.CylinderLight), Blend.Atop);
        c.Fill(body, Paints.Linear(V(0, 8), V(0, 148), Paints.Even("#3b2a8a", "#201554", "#2b1660")));
        var noise = new Noise(808);
        c.Fill(body, p =>
        {
            float n = noise.Fbm(p.X / 22f, p.Y / 22f, 3) * 0.5f + 0.5f;
            // Noise is first moved to the range around 0.5, and only values above 0.55 give
            // colour: 0.75 becomes an alpha of 0.2 * 1.4 = 0.28. The rest of the hull keeps its
            // plain blue.
            return Rgba.Hex("#ff5cc6").WithAlpha(MathF.Max(0, n - 0.55f) * 1.4f);
        }, Blend.Atop);
        var rng = new Core.Rng(88);
        for (int i = 0; i < 26; i++)
        {
            // Positions are drawn from a rectangle and not from the hull. Blend.Atop drops the
            // dots that land on empty canvas, and the gold nose and band painted afterwards hide
            // those beneath them. Each star takes x, y, radius and alpha from rng in this order,
            // so an added call shifts all the later stars.
            var p = V(rng.Range(CX - 26, CX + 26), rng.Range(20, 146));
            float r = rng.Range(0.6f, 1.6f);
            c.Fill(Shape.Circle(p, r), Rgba.White.WithAlpha(rng.Range(0.6f, 1f)), Blend.Atop);
        }
        c.Fill(body.Intersect(Shape.HalfPlane(V(0, 34), V(0, 1))), gold, Blend.Atop);
        c.Fill(body.Intersect(Shape.Rect(0, 136, W, 148)), gold, Blend.Atop);
        Cylinder(c, body, CX - 27, CX + 27);
        // The front of the ring gets its own ink here, since the main outline was painted before
        // the hull and cannot separate the two.
        Outline(c, ringFront, 3f);
        c.Fill(ringFront, Paints.Linear(V(0, 103), V(0, 121), (0, Rgba.Hex("#fff0a8")), (1, gold.Shade(0.8f))));
        var star = Shape.Star(V(CX, 72), 15, 0.46f, 5).Grow(1.5f);
        c.Fill(star.Grow(3), Style.Ink);
        c.Fill(star, Paints.Linear(V(0, 56), V(0, 88), (0, Rgba.Hex("#fff4b8")), (1, gold)));
        // Blend.Atop keeps this glow on the rocket. With the default blend it could also spill
        // past the silhouette.
        c.Glow(star, gold.WithAlpha(0.35f), 10, Blend.Atop);
        return c;
    }
}
