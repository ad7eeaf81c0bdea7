using System.Numerics;

namespace Quorrin.AssetGen.Imaging;

/// <summary>
/// A 2D shape given by its signed distance in pixels (negative inside), plus the box outside
/// which it is certainly empty. Combinators build every sprite out of a few primitives.
/// </summary>
public sealed class Shape(Func<Vector2, float> distance, Box bounds)
{
    public Func<Vector2, float> Distance { get; } = distance;
    public Box Bounds { get; } = bounds;

    // ---- primitives ----

    public static Shape Circle(Vector2 c, float r) =>
        new(p => Vector2.Distance(p, c) - r, Box.Around(c, r, r));

    public static Shape Ellipse(Vector2 c, float rx, float ry)
    {
        var r = new Vector2(rx, ry);
        var r2 = r * r;
        return new(p =>
        {
            var q = p - c;
            float k0 = (q / r).Length();
            if (k0 < 1e-5f) return -MathF.Min(rx, ry);
            float k1 = (q / r2).Length();
            return k0 * (k0 - 1f) / k1;
        }, Box.Around(c, rx, ry));
    }

    /// <summary>A rectangle centred on c with half extents h, corner radius r, turned by angle (radians).</summary>
    public static Shape RoundRect(Vector2 c, Vector2 h, float r, float angle = 0f)
    {
        float cos = MathF.Cos(-angle), sin = MathF.Sin(-angle);
        var box = angle == 0f ? Box.Around(c, h.X, h.Y) : Box.Around(c, h.Length(), h.Length());
        return new(p =>
        {
            var d = p - c;
            var l = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
            var q = Vector2.Abs(l) - h + new Vector2(r);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
        }, box);
    }

    public static Shape Rect(float x0, float y0, float x1, float y1, float r = 0f) =>
        RoundRect(new((x0 + x1) / 2, (y0 + y1) / 2), new((x1 - x0) / 2, (y1 - y0) / 2), r);

    /// <summary>A segment from a to b with round ends of radius r.</summary>
    public static Shape Capsule(Vector2 a, Vector2 b, float r) =>
        new(p =>
        {
            var pa = p - a;
            var ba = b - a;
            float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
            return (pa - ba * h).Length() - r;
        }, new Box(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)).Grow(r));

    /// <summary>A capsule whose radius changes from ra at a to rb at b (a teardrop when one is small).</summary>
    public static Shape TaperedCapsule(Vector2 a, float ra, Vector2 b, float rb)
    {
        var axis = b - a;
        float h = axis.Length();
        var u = axis / h;
        float bb = (ra - rb) / h;
        float aa = MathF.Sqrt(MathF.Max(0f, 1f - bb * bb));
        return new(p =>
        {
            var d = p - a;
            var q = new Vector2(MathF.Abs(d.X * u.Y - d.Y * u.X), Vector2.Dot(d, u));
            float k = Vector2.Dot(q, new Vector2(-bb, aa));
            if (k < 0f) return q.Length() - ra;
            if (k > aa * h) return (q - new Vector2(0, h)).Length() - rb;
            return Vector2.Dot(q, new Vector2(aa, bb)) - ra;
        }, Box.Around(a, ra, ra).Union(Box.Around(b, rb, rb)));
    }

    /// <summary>Any simple polygon, exact distance.</summary>
    public static Shape Polygon(params Vector2[] v)
    {
        var pts = (Vector2[])v.Clone();
        var box = new Box(pts[0].X, pts[0].Y, pts[0].X, pts[0].Y);
        foreach (var q in pts) box = box.Union(new Box(q.X, q.Y, q.X, q.Y));
        return new(p =>
        {
            float d = Vector2.DistanceSquared(p, pts[0]);
            float s = 1f;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                var e = pts[j] - pts[i];
                var w = p - pts[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(b, b));
                bool c1 = p.Y >= pts[i].Y, c2 = p.Y < pts[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
            }
            return s * MathF.Sqrt(d);
        }, box);
    }

    /// <summary>A star with n points; inner is the ratio of the inner to the outer radius.</summary>
    public static Shape Star(Vector2 c, float outer, float inner, int n, float angle = -MathF.PI / 2)
    {
        var pts = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = angle + i * MathF.PI / n;
            float r = i % 2 == 0 ? outer : outer * inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(pts);
    }

    /// <summary>A ring piece around c of radius r and half thickness t, centred on the direction (radians,
    /// screen coordinates: 0 is right, π/2 is down) and spanning ±halfAperture, with round caps.</summary>
    public static Shape Arc(Vector2 c, float r, float t, float direction, float halfAperture)
    {
        var sc = new Vector2(MathF.Sin(halfAperture), MathF.Cos(halfAperture));
        var u = new Vector2(MathF.Cos(direction), MathF.Sin(direction));
        return new(p =>
        {
            var d = p - c;
            // local frame: y along the arc's centre direction, x across it
            var q = new Vector2(MathF.Abs(d.X * u.Y - d.Y * u.X), Vector2.Dot(d, u));
            return (sc.Y * q.X > sc.X * q.Y ? (q - sc * r).Length() : MathF.Abs(q.Length() - r)) - t;
        }, Box.Around(c, r + t, r + t));
    }

    public static Shape Ring(Vector2 c, float r, float t) =>
        new(p => MathF.Abs(Vector2.Distance(p, c) - r) - t, Box.Around(c, r + t, r + t));

    /// <summary>Everything on the side of the line through p0 opposite to the outward normal n.</summary>
    public static Shape HalfPlane(Vector2 p0, Vector2 n)
    {
        var u = Vector2.Normalize(n);
        return new(p => Vector2.Dot(p - p0, u), Box.Everything);
    }

    // ---- combinators ----

    public Shape Union(Shape o) => new(p => MathF.Min(Distance(p), o.Distance(p)), Bounds.Union(o.Bounds));

    public static Shape UnionAll(params Shape[] shapes)
    {
        var list = (Shape[])shapes.Clone();
        var box = list[0].Bounds;
        foreach (var s in list) box = box.Union(s.Bounds);
        return new(p =>
        {
            float d = float.MaxValue;
            foreach (var s in list) d = MathF.Min(d, s.Distance(p));
            return d;
        }, box);
    }

    /// <summary>An intersection whose creases are rounded over about k pixels.</summary>
    public Shape SmoothIntersect(Shape o, float k) =>
        new(p =>
        {
            float a = Distance(p), b = o.Distance(p);
            float h = MathF.Max(k - MathF.Abs(a - b), 0f) / k;
            return MathF.Max(a, b) + h * h * k * 0.25f;
        }, Bounds.Intersect(o.Bounds));

    public Shape Intersect(Shape o) => new(p => MathF.Max(Distance(p), o.Distance(p)), Bounds.Intersect(o.Bounds));

    public Shape Subtract(Shape o) => new(p => MathF.Max(Distance(p), -o.Distance(p)), Bounds);

    public Shape Grow(float r) => new(p => Distance(p) - r, Bounds.Grow(r));

    /// <summary>A band of the given width centred on the edge.</summary>
    public Shape Outline(float width) => new(p => MathF.Abs(Distance(p)) - width / 2, Bounds.Grow(width / 2));

    public Shape Translate(float dx, float dy)
    {
        var o = new Vector2(dx, dy);
        return new(p => Distance(p - o), Bounds.Offset(dx, dy));
    }

    public Shape Rotate(float angle, Vector2 pivot)
    {
        var inv = Matrix3x2.CreateRotation(-angle, pivot);
        return new(p => Distance(Vector2.Transform(p, inv)), Bounds.Transform(Matrix3x2.CreateRotation(angle, pivot)));
    }

    public Shape Scale(float s, Vector2 pivot) =>
        new(p => Distance(pivot + (p - pivot) / s) * s, Bounds.Transform(Matrix3x2.CreateScale(s, pivot)));

    /// <summary>Mirrors the part right of the vertical line x = axis onto the left (symmetric designs).</summary>
    public Shape MirrorX(float axis)
    {
        var b = Bounds;
        float reach = MathF.Max(MathF.Abs(b.X1 - axis), MathF.Abs(axis - b.X0));
        return new(p => Distance(new Vector2(axis + MathF.Abs(p.X - axis), p.Y)), new Box(axis - reach, b.Y0, axis + reach, b.Y1));
    }

    /// <summary>Adds a displacement field (at most maxOffset pixels) to the edge, e.g. noise for rocky outlines.</summary>
    public Shape Displace(Func<Vector2, float> offset, float maxOffset) =>
        new(p => Distance(p) + offset(p), Bounds.Grow(maxOffset));
}
