/*
 * Draws the hazards as sprites: four asteroids, a planetoid, a comet, a satellite, a mine, a
 * girder and the two parts of a laser. All pairs each canvas with an output path and a note on how
 * to collide with it or place it, so a note has to be revised when the drawing it measures
 * changes. The asteroids and the comet's head come from Rocks, while the others are composed here
 * from shapes. A typical drawing lays down glows and one dark silhouette first, then the parts
 * from back to front, then shading with Blend.Atop, which only touches pixels that are already
 * painted.
 */
using System.Numerics;
using Quorrin.AssetGen.Imaging;
using Quorrin.AssetGen.Output;
using static Quorrin.AssetGen.Art.Kit;

namespace Quorrin.AssetGen.Art;

/// <summary>The things the rocket must dodge. Each fills most of its image, so a circle or box of the
/// sprite's world size is a fair collision shape.</summary>
public static class Obstacles
{
    /// <summary>
    /// Sprites are drawn one at a time as the caller enumerates, and enumerating again draws them
    /// again. In Rocks.Rock the body radius is 0.44 of the size before the lumps are applied, so
    /// the 0.42 in the notes lies slightly inside it: 100.8 px against 105.6 px for the 240 px
    /// rock.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        yield return Sprite.AtDensity("Sprites/Obstacles/asteroid_1", Rocks.Rock(240, 101, new(Rgba.Hex("#4a3f6b"), Rgba.Hex("#7d72a3"), Rgba.Hex("#a79cc9"), Rgba.Hex("#ff7ad9")), 0.12f, 4), "round: collide as a circle of 0.42 × width");
        yield return Sprite.AtDensity("Sprites/Obstacles/asteroid_2", Rocks.Rock(280, 202, new(Rgba.Hex("#5a3a2c"), Rgba.Hex("#9a6748"), Rgba.Hex("#c99a6b"), Rgba.Hex("#ffb35c")), 0.16f, 5), "round: collide as a circle of 0.42 × width");
        yield return Sprite.AtDensity("Sprites/Obstacles/asteroid_3", Rocks.Rock(320, 303, new(Rgba.Hex("#36506e"), Rgba.Hex("#6b8db3"), Rgba.Hex("#a9d0ee"), Rgba.Hex("#7ff0ff")), 0.1f, 6), "round: collide as a circle of 0.42 × width");
        yield return Sprite.AtDensity("Sprites/Obstacles/asteroid_4", Rocks.Rock(400, 404, new(Rgba.Hex("#5e2f3f"), Rgba.Hex("#94506a"), Rgba.Hex("#c7839a"), Rgba.Hex("#ffa3c4")), 0.14f, 8), "round: collide as a circle of 0.42 × width");
        yield return Sprite.AtDensity("Sprites/Obstacles/planetoid", Planetoid(), "round: collide as a circle of 0.44 × width");
        yield return Sprite.AtDensity("Sprites/Obstacles/comet", Comet(), "head at the right: collide as a circle of radius 1.4 units around (2.6, 0) from the centre; it flies right");
        yield return Sprite.AtDensity("Sprites/Obstacles/satellite", Satellite(), "collide as a box of 7.6 × 2.4 units");
        yield return Sprite.AtDensity("Sprites/Obstacles/mine", Mine(), "collide as a circle of 0.42 × width");
        yield return Sprite.AtDensity("Sprites/Obstacles/bar", Bar(), "spinning bar / girder; collide as its box; the truss repeats every 2.5 units");
        yield return Sprite.AtDensity("Sprites/Obstacles/laser_emitter", LaserEmitter(), "fires to the right; mirror it for the partner on the other side");
        // Marking the beam as tiling along x relies on LaserBeam giving the same colours at both
        // ends of its canvas.
        yield return Sprite.AtDensity("Sprites/Obstacles/laser_beam", LaserBeam(), "stretch or repeat along the beam; additive blending looks best") with { Tiles = "x" };
    }

    private static Canvas Planetoid()
    {
        var c = new Canvas(240, 240);
        var centre = c.Center;
        const float r = 104;
        // This disc is larger than the planet painted over it, and the 4.5 px left showing is the
        // border.
        c.Fill(Shape.Circle(centre, r + 4.5f), Style.Ink);
        SpaceKit.Planet(c, centre, r, [Rgba.Hex("#7cf0d0"), Rgba.Hex("#3cb3a8"), Rgba.Hex("#a8fff0"), Rgba.Hex("#2f8f9a"), Rgba.Hex("#7cf0d0")],
            Rgba.Hex("#c8fff6"), new Vector2(-0.6f, -0.75f), 505, 0.35f);
        foreach (var (p, cr) in new[] { (V(90, 96), 14f), (V(150, 140), 10f), (V(106, 160), 8f), (V(158, 84), 6f) })
        {
            c.Fill(Shape.Circle(p, cr), Rgba.Hex("#1f5f6e").WithAlpha(0.45f), Blend.Atop);
            // The arc is centred on the lower right of the crater, the wall that faces light
            // coming from the upper left.
            c.Fill(Shape.Arc(p, cr, 1.6f, MathF.PI * 0.25f, 1.2f), Rgba.White.WithAlpha(0.35f), Blend.Atop);
        }
        return c;
    }

    private static Canvas Comet()
    {
        var c = new Canvas(360, 160);
        var head = V(262, 80);
        var noise = new Noise(606);
        var tail = Shape.TaperedCapsule(head, 44, V(18, 80), 6);
        c.Fill(tail, p =>
        {
            // Distance along the tail: 0 at the head, 1 at x = 18, and negative in the round cap
            // in front of the head. Halfway, at x = 140, the alpha is 0.5 * 0.75 = 0.375 before
            // the streaks; the clamp below covers the cap, where the product can pass 1.
            float t = (head.X - p.X) / (head.X - 18);
            // Dividing x by 60 but y by 9 stretches the noise along the flight direction, which
            // turns blobs into streaks.
            float streak = 0.65f + 0.35f * noise.Fbm(p.X / 60f, p.Y / 9f, 3);
            return Rgba.Hex("#7fe8ff").Mix(Rgba.Hex("#b38cff"), t).WithAlpha(Math.Clamp((1 - t) * 0.75f * streak, 0, 1));
        }, soft: 10f);
        c.Glow(Shape.Circle(head, 30), Rgba.Hex("#9ff4ff").WithAlpha(0.6f), 34);
        var rock = Rocks.Rock(72, 616, new(Rgba.Hex("#4b6b8f"), Rgba.Hex("#8fb8dc"), Rgba.Hex("#e0f6ff"), Rgba.Hex("#9ff4ff")), 0.12f, 2);
        // Half of the 72 px rock is subtracted so that its centre lands on the head.
        c.Draw(rock, head.X - 36, head.Y - 36);
        return c;
    }

    private static Canvas Satellite()
    {
        var c = new Canvas(320, 160);
        var body = Shape.RoundRect(V(160, 84), V(30, 34), 8);
        var dish = Shape.Ellipse(V(160, 38), 24, 10);
        var mast = Shape.Rect(157, 40, 163, 56);
        var arms = Shape.Rect(100, 80, 220, 88);
        var panelL = Shape.RoundRect(V(58, 84), V(50, 28), 5);
        var panelR = Shape.RoundRect(V(262, 84), V(50, 28), 5);
        // One outline around the union keeps ink out of the joints between parts. It fills the
        // whole silhouette, so every part has to be painted after it.
        Outline(c, Shape.UnionAll(body, dish, mast, arms, panelL, panelR), 4);
        c.Fill(arms, Style.SteelDark);
        c.Fill(arms, Paints.Linear(V(0, 80), V(0, 88), (0, Rgba.White.WithAlpha(0.35f)), (1, Rgba.Black.WithAlpha(0.3f))), Blend.Atop);
        // Each x0 is its panel's left edge, 58 - 50 = 8 and 262 - 50 = 212. The cells and the
        // glare are placed from it, so it must follow when a panel moves.
        foreach (var (panel, x0) in new[] { (panelL, 8f), (panelR, 212f) })
        {
            c.Fill(panel, Rgba.Hex("#2445b8"));
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 2; j++)
                {
                    var cell = Shape.Rect(x0 + 4 + i * 23.5f, 60 + j * 24, x0 + 4 + i * 23.5f + 21, 60 + j * 24 + 22, 2);
                    // The gradient spans the panel and not the single cell, so the eight cells
                    // share one continuous sheen.
                    c.Fill(cell, Paints.Linear(V(x0, 56), V(x0 + 100, 112), (0, Rgba.Hex("#5fa8ff")), (0.5f, Rgba.Hex("#2f5fe0")), (1, Rgba.Hex("#1b2f9a"))), Blend.Atop);
                }
            c.Fill(Shape.Polygon(V(x0 + 10, 58), V(x0 + 40, 58), V(x0 + 18, 110), V(x0 + 2, 110)), Rgba.White.WithAlpha(0.16f), Blend.Atop);
        }
        c.Fill(mast, Style.Steel);
        c.Fill(body, Paints.Linear(V(130, 50), V(190, 118), Paints.Even("#ffe08a", "#f5b633", "#ffd45e", "#c98a1e")));
        var foil = new Noise(707);
        // Only noise above 0.7 leaves a mark, which gives thin creases: a value of 0.9 becomes an
        // alpha of 0.2 * 1.2 = 0.24, and 0.7 or less becomes 0.
        c.Fill(body, p => Rgba.White.WithAlpha(MathF.Max(0, foil.Ridged(p.X / 14f, p.Y / 14f, 2) - 0.7f) * 1.2f), Blend.Atop);
        c.Fill(Shape.Rect(130, 76, 190, 92), Rgba.Hex("#e9ecff"), Blend.Atop);
        c.Fill(Shape.Rect(130, 76, 190, 92), Paints.Linear(V(0, 76), V(0, 92), (0, Rgba.Transparent), (1, Rgba.Black.WithAlpha(0.25f))), Blend.Atop);
        Rivets(c, V(138, 84), V(182, 84), 4, 2f, Style.SteelDark);
        Kit.Sphere(c, body, V(160, 84), 45, 0.6f);
        c.Fill(dish, Paints.Linear(V(0, 28), V(0, 48), (0, Rgba.White), (1, Style.Steel)));
        c.Fill(Shape.Ellipse(V(160, 36), 16, 5), Style.SteelDark.WithAlpha(0.5f), Blend.Atop);
        c.Fill(Shape.Circle(V(160, 36), 3), Style.Ink);
        c.Glow(Shape.Circle(V(178, 110), 3), Style.Red.WithAlpha(0.8f), 10);
        c.Fill(Shape.Circle(V(178, 110), 4), Style.Red);
        c.Fill(Shape.Circle(V(177, 109), 1.4f), Rgba.White);
        return c;
    }

    private static Canvas Mine()
    {
        var c = new Canvas(160, 160);
        var centre = c.Center;
        const float r = 44;
        var spikes = new List<Shape>();
        var tips = new List<Vector2>();
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45° starting at -90°, so the first spike points straight up.
            float a = i * MathF.Tau / 8 - MathF.PI / 2;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The root starts 6 px inside the ball so that no gap can show. The tip reaches 70 +
            // 3.5 px from the centre and the outline adds 4, which makes 77.5 of the 80 px
            // available; longer spikes would be cut off by the canvas.
            spikes.Add(Shape.TaperedCapsule(centre + dir * (r - 6), 10, centre + dir * 70, 3.5f));
            tips.Add(centre + dir * 70);
        }
        var spikeShape = Shape.UnionAll([.. spikes]);
        var ball = Shape.Circle(centre, r);
        // Painted before the outline, so the mine covers the inner part of each glow and only a
        // halo around the tips remains.
        foreach (var t in tips) c.Glow(Shape.Circle(t, 2), Style.Red.WithAlpha(0.6f), 9);
        Outline(c, spikeShape.Union(ball), 4);
        c.Fill(spikeShape, Paints.Radial(centre, 72, (0.5f, Style.Steel), (1f, Style.SteelDark)));
        foreach (var t in tips) c.Fill(Shape.Circle(t, 4.5f), Style.Red, Blend.Atop);
        // Hides the spike roots and leaves a 1 px line around the ball.
        c.Fill(ball.Grow(1), Style.Ink);
        c.Fill(ball, Rgba.Hex("#8a3f9e"));
        c.Fill(ball.Intersect(Shape.Rect(0, centre.Y - 6, 160, centre.Y + 6)), Rgba.Hex("#4a2260"), Blend.Atop);
        Rivets(c, centre + V(-34, 0), centre + V(34, 0), 6, 2.2f, Style.Steel);
        // Comes after the belt and rivets so that they are shaded with the ball, and before the
        // eye so that the eye keeps its full brightness.
        Kit.Sphere(c, ball, centre, r);
        // the warning light: a glowing red eye
        var eye = Shape.Circle(centre + V(0, -18), 11);
        c.Fill(eye.Grow(3), Style.Ink);
        c.Fill(eye, Paints.Radial(centre + V(-3, -21), 14, (0, Rgba.Hex("#fff0b0")), (0.3f, Rgba.Hex("#ff5a4a")), (1, Rgba.Hex("#b0102a"))));
        c.Glow(eye, Rgba.Hex("#ff3b3b").WithAlpha(0.5f), 14, Blend.Atop);
        return c;
    }

    private static Canvas Bar()
    {
        const int w = 800, h = 100;
        var c = new Canvas(w, h);
        var beam = Shape.Rect(6, 14, w - 6, h - 14, 14);
        Outline(c, beam, 4);
        c.Fill(beam, Paints.Linear(V(0, 14), V(0, h - 14), Paints.Even("#8f9bd1", "#5d66a3", "#3b3f78", "#2a2b5a")));
        var inner = Shape.Rect(60, 26, w - 60, h - 26, 4);
        c.Fill(inner, Rgba.Hex("#1b1740"), Blend.Atop);
        // truss: a V brace per 100 pixels so any length of the bar looks whole
        for (int x = 60; x < w - 60; x += 100)
        {
            var brace = Shape.Capsule(V(x + 4, 30), V(x + 50, 70), 5).Union(Shape.Capsule(V(x + 50, 70), V(x + 96, 30), 5));
            c.Fill(brace.Intersect(inner), Paints.Linear(V(0, 26), V(0, 74), (0, Rgba.Hex("#a7b2ea")), (1, Rgba.Hex("#5560a0"))), Blend.Atop);
            c.Fill(Shape.Circle(V(x + 50, 70), 4), Style.Cyan, Blend.Atop);
            c.Glow(Shape.Circle(V(x + 50, 70), 2), Style.Cyan.WithAlpha(0.6f), 8, Blend.Atop);
        }
        c.Fill(inner.Outline(3), Style.Ink.WithAlpha(0.8f), Blend.Atop);
        // hazard ends
        foreach (var (x0, x1) in new[] { (4f, 56f), (w - 56f, w - 4f) })
        {
            var end = beam.Intersect(Shape.Rect(x0, 0, x1, h));
            c.Fill(end, Style.Yellow, Blend.Atop);
            // Each stripe leans 60 px to the right on its way up, so the loop starts 60 px before
            // the end piece; otherwise the upper left corner would stay plain yellow.
            for (float sx = x0 - 60; sx < x1 + 20; sx += 24)
                c.Fill(end.Intersect(Shape.Polygon(V(sx, h), V(sx + 12, h), V(sx + 72, 0), V(sx + 60, 0))), Style.Ink, Blend.Atop);
            // A 4 px divider on the side facing the truss: x = 56 for the left end, and 796 - 52 =
            // 744 for the right end, where 52 is the width of an end piece.
            c.Fill(Shape.Rect(x1 - (x0 < 100 ? 0 : 52) - 2, 14, x1 - (x0 < 100 ? 0 : 52) + 2, h - 14), Style.Ink, Blend.Atop);
        }
        c.Fill(beam, Paints.Linear(V(0, 14), V(0, h - 14), (0, Rgba.White.WithAlpha(0.5f)), (0.1f, Rgba.White.WithAlpha(0.1f)), (0.5f, Rgba.Transparent), (1, Rgba.Black.WithAlpha(0.3f))), Blend.Atop);
        return c;
    }

    private static Canvas LaserEmitter()
    {
        var c = new Canvas(100, 100);
        var housing = Shape.RoundRect(V(38, 50), V(28, 34), 10);
        var barrel = Shape.RoundRect(V(78, 50), V(16, 14), 5);
        var fins = Shape.Rect(18, 12, 58, 20, 3).Union(Shape.Rect(18, 80, 58, 88, 3));
        c.Glow(Shape.Circle(V(90, 50), 5), Style.Red.WithAlpha(0.7f), 9);
        // The barrel's front edge is at 94 and the outline takes it to 98, so there is almost no
        // room left on the right of the 100 px canvas.
        Outline(c, housing.Union(barrel).Union(fins), 4);
        c.Fill(fins, Style.SteelDark);
        c.Fill(housing, Paints.Linear(V(0, 16), V(0, 84), Paints.Even("#8d6bff", "#5a3ccf", "#36207f")));
        c.Fill(Shape.RoundRect(V(34, 50), V(14, 22), 6), Rgba.Hex("#24164f"), Blend.Atop);
        for (int i = 0; i < 4; i++) c.Fill(Shape.Rect(26, 34 + i * 9, 42, 38 + i * 9, 2), Style.Pink.WithAlpha(0.9f), Blend.Atop);
        // Done before the barrel is painted, because the two overlap between x = 62 and 66 and the
        // barrel has its own lighting.
        Kit.Sphere(c, housing, V(38, 50), 40, 0.7f);
        c.Fill(barrel, Paints.Linear(V(0, 36), V(0, 64), (0, Style.Steel), (0.5f, Style.White), (1, Style.SteelDark)));
        c.Fill(Shape.Rect(70, 36, 73, 64), Style.Ink.WithAlpha(0.6f), Blend.Atop);
        var lens = Shape.Ellipse(V(92, 50), 5, 11);
        c.Fill(lens.Grow(2), Style.Ink);
        c.Fill(lens, Paints.Radial(V(91, 47), 12, (0, Rgba.White), (0.4f, Rgba.Hex("#ff6b6b")), (1, Rgba.Hex("#c0102a"))));
        return c;
    }

    private static Canvas LaserBeam()
    {
        const int w = 64, h = 56;
        var c = new Canvas(w, h);
        float cy = h / 2f;
        c.Paint(p =>
        {
            // the flicker has a whole number of waves across the tile so copies join up
            float wave = 1f + 0.12f * MathF.Sin(p.X / w * MathF.Tau * 2);
            // Dividing by the wave widens and narrows the whole beam at once, by up to 12%.
            float d = MathF.Abs(p.Y - cy) / wave;
            float core = SpaceKit.Smooth(5f, 3f, d);
            float glow = MathF.Max(0, MathF.Exp(-d * d / 70f) - 0.01f);
            // Subtracting 0.08 makes the halo reach zero at a finite distance, about 27.5 px where
            // wave is 1, which is just inside the half height of 28. The 0.01 above does the same
            // for the glow at about 18 px. Without these offsets the beam would end in a visible
            // edge.
            float halo = MathF.Max(0, MathF.Exp(-d * d / 300f) - 0.08f) * 0.49f;
            var col = Rgba.Hex("#ff2d55").WithAlpha(Math.Clamp(glow + halo, 0, 1));
            // Alpha is set again after the colour mix because the core adds to it. On the centre
            // line the sum is about 0.99 + 0.45 + 1, so the clamp is needed.
            return Rgba.LerpPremultiplied(col, Rgba.White, core).WithAlpha(Math.Clamp(glow + halo + core, 0, 1));
        });
        return c;
    }
}
