using System.Numerics;
using Quorrin.AssetGen.Imaging;

namespace Quorrin.AssetGen.Art;

/// <summary>Drawing pieces shared by several sprites: outlines, lighting overlays, glass, flames.</summary>
public static class Kit
{
    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>The dark border every sprite has: the silhouette grown by width, drawn first.</summary>
    public static void Outline(Canvas c, Shape silhouette, float width, Rgba? color = null) =>
        c.Fill(silhouette.Grow(width), color ?? Style.Ink);

    /// <summary>Front-lit cylinder shading across x0..x1 on what is already drawn inside the shape.</summary>
    public static void Cylinder(Canvas c, Shape area, float x0, float x1, float strength = 1f) =>
        c.Fill(area, Paints.Linear(V(x0, 0), V(x1, 0), Style.CylinderLight), Blend.Atop, opacity: strength);

    /// <summary>Ball shading: a highlight to the upper left, a shadow to the lower right.</summary>
    public static void Sphere(Canvas c, Shape area, Vector2 centre, float radius, float strength = 1f) =>
        c.Fill(area, Paints.Radial(centre + new Vector2(-0.38f, -0.42f) * radius, radius * 1.75f,
            (0f, Rgba.White.WithAlpha(0.55f)), (0.28f, Rgba.White.WithAlpha(0.12f)), (0.5f, Rgba.Transparent),
            (0.82f, Rgba.Black.WithAlpha(0.22f)), (1f, Rgba.Black.WithAlpha(0.45f))), Blend.Atop, opacity: strength);

    /// <summary>A round porthole: metal rim, deep glass, and a bright reflection.</summary>
    public static void Porthole(Canvas c, Vector2 centre, float r, Rgba rim, Rgba glassTop, Rgba glassBottom, float ink = 3f)
    {
        c.Fill(Shape.Circle(centre, r + ink), Style.Ink);
        c.Fill(Shape.Circle(centre, r), Paints.Linear(centre - V(0, r), centre + V(0, r), (0, rim.Shade(1.15f)), (1, rim.Shade(0.7f))));
        float g = r * 0.68f;
        c.Fill(Shape.Circle(centre, g + ink * 0.6f), Style.Ink.WithAlpha(0.85f));
        c.Fill(Shape.Circle(centre, g), Paints.Radial(centre + V(-g * 0.3f, -g * 0.35f), g * 1.5f, (0, glassTop), (1, glassBottom)));
        Glint(c, centre, g);
    }

    /// <summary>The reflection every glass surface gets: an arc upper left and a small dot.</summary>
    public static void Glint(Canvas c, Vector2 centre, float r, float alpha = 0.85f)
    {
        c.Fill(Shape.Arc(centre, r * 0.62f, MathF.Max(1.2f, r * 0.12f), -MathF.PI * 0.72f, 0.5f), Rgba.White.WithAlpha(alpha));
        c.Fill(Shape.Circle(centre + V(r * 0.38f, r * 0.38f), MathF.Max(1f, r * 0.1f)), Rgba.White.WithAlpha(alpha * 0.6f));
    }

    /// <summary>An engine flame hanging down from top: outer, middle and core layers and an added glow.</summary>
    public static void Flame(Canvas c, Vector2 top, float width, float length, Rgba outer, Rgba middle, Rgba core)
    {
        float r = width / 2;
        var tip = top + V(0, length);
        var outerShape = Shape.TaperedCapsule(top + V(0, r * 0.6f), r, tip - V(0, 1.5f), 1.5f);
        c.Glow(outerShape, outer.WithAlpha(0.55f), r * 1.6f);
        c.Fill(outerShape, Paints.Linear(top, tip, (0, outer), (0.75f, outer), (1f, outer.WithAlpha(0.4f))));
        var mid = Shape.TaperedCapsule(top + V(0, r * 0.55f), r * 0.68f, top + V(0, length * 0.72f), 1.2f);
        c.Fill(mid, Paints.Linear(top, top + V(0, length * 0.72f), (0, middle), (1f, middle.WithAlpha(0.6f))));
        var inner = Shape.TaperedCapsule(top + V(0, r * 0.45f), r * 0.36f, top + V(0, length * 0.42f), 1f);
        c.Fill(inner, core);
    }

    public static readonly Rgba FlameOrange = Rgba.Hex("#ff7a1a");
    public static readonly Rgba FlameYellow = Rgba.Hex("#ffd23a");
    public static readonly Rgba FlameCore = Rgba.Hex("#fffbe8");
    public static readonly Rgba FlameBlue = Rgba.Hex("#3aa8ff");
    public static readonly Rgba FlameCyan = Rgba.Hex("#8ef2ff");

    /// <summary>A bell-shaped engine nozzle between y0 and y1.</summary>
    public static void Nozzle(Canvas c, float cx, float y0, float y1, float topHalf, float bottomHalf, Rgba metal)
    {
        var shape = Shape.Polygon(V(cx - topHalf, y0), V(cx + topHalf, y0), V(cx + bottomHalf, y1), V(cx - bottomHalf, y1)).Grow(1.5f);
        Outline(c, shape, 3f);
        c.Fill(shape, metal);
        Cylinder(c, shape, cx - bottomHalf, cx + bottomHalf);
        c.Fill(Shape.Rect(cx - bottomHalf, y1 - 3, cx + bottomHalf, y1 + 1.5f), metal.Shade(0.6f), Blend.Atop);
    }

    /// <summary>Small round rivets along a line.</summary>
    public static void Rivets(Canvas c, Vector2 from, Vector2 to, int count, float r, Rgba color)
    {
        for (int i = 0; i < count; i++)
        {
            var p = Vector2.Lerp(from, to, count == 1 ? 0.5f : i / (float)(count - 1));
            c.Fill(Shape.Circle(p, r), color, Blend.Atop);
            c.Fill(Shape.Circle(p - V(r * 0.3f, r * 0.3f), r * 0.45f), Rgba.White.WithAlpha(0.6f), Blend.Atop);
        }
    }
}
