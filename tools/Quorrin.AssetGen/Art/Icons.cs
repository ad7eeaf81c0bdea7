/*
 * Builds the interface icons from geometric shapes in pixel coordinates, with y growing downwards.
 * Plain glyphs are methods that return one shape, which a shared step dresses with shadow, rim and
 * white shading. Icons with their own colours or layers paint a canvas themselves, from shadow and
 * outline up to highlights. A few shapes serve twice: the notes also go into the music-off icon,
 * and the user glyph into the avatar.
 */
using System.Numerics;
using Quorrin.AssetGen.Imaging;
using Quorrin.AssetGen.Output;
using static Quorrin.AssetGen.Art.Kit;

namespace Quorrin.AssetGen.Art;

/// <summary>
/// 128×128 icons. Most are white glyphs with a soft shadow so they read on any button colour (and can be
/// tinted); the star, trophy and avatar carry their own colours.
/// </summary>
public static class Icons
{
    private const int S = 128;
    /// <summary>
    /// The middle of an S by S canvas; it has to stay at half of S, and many glyph coordinates are
    /// written out for the same 128 px square.
    /// </summary>
    private static readonly Vector2 _c = new(64, 64);

    /// <summary>
    /// Runs lazily: the glyph shapes are built together when enumeration starts, but each canvas is
    /// painted only when its sprite is asked for.
    /// </summary>
    public static IEnumerable<Sprite> All()
    {
        (string Name, Shape Glyph)[] glyphs =
        [
            ("icon_settings", Gear()), ("icon_home", Home()), ("icon_restart", Restart()), ("icon_play", Play()),
            ("icon_music_on", Notes()), ("icon_shop", Cart()), ("icon_info", Info()), ("icon_leaderboard", Podium()),
            ("icon_close", Close()), ("arrow_left", Chevron(left: true)), ("arrow_right", Chevron(left: false)),
            ("icon_ad", Video()), ("icon_lock", Lock()), ("icon_check", Check()), ("icon_user", User()),
            ("icon_mail", Mail()), ("icon_share", Share()),
        ];
        foreach (var (name, glyph) in glyphs) yield return Sprite.Ui($"Sprites/UI/{name}", WhiteIcon(glyph));
        yield return Sprite.Ui("Sprites/UI/icon_music_off", MusicOff());
        yield return Sprite.Ui("Sprites/UI/icon_trophy", Trophy());
        yield return Sprite.Ui("Sprites/UI/star_filled", StarIcon(filled: true));
        yield return Sprite.Ui("Sprites/UI/star_empty", StarIcon(filled: false));
        yield return Sprite.Ui("Sprites/UI/default_avatar", Avatar(), note: "shown until a player's picture loads");
        // The noted point is the centre of the ripples: (58, 28) in the drawing, plus the 8 px it
        // is moved down when framed. Change either number and the note must change too.
        yield return Sprite.Ui("Sprites/UI/hand_tap", Hand(), note: "fingertip at (58, 36) px: place it on the spot to touch");
    }

    /// <summary>White glyph, soft shadow below, faint shading so it is not flat.</summary>
    private static Canvas WhiteIcon(Shape glyph)
    {
        var c = new Canvas(S, S);
        Dress(c, glyph);
        return c;
    }

    /// <summary>
    /// Layers go from back to front. The shadow needs room below the glyph: the lock's body ends at
    /// y = 116, so its shadow reaches 116 + 3 + 5 = 124 of 128 even before softening.
    /// </summary>
    private static void Dress(Canvas c, Shape glyph)
    {
        c.Fill(glyph.Grow(3).Translate(0, 5), Style.Ink.WithAlpha(0.45f), soft: 6);
        // Growing the glyph also narrows its holes. The cart's slots are 6 px wide and lose 2.5 px
        // on each side to this rim, so they read as dark lines.
        c.Fill(glyph.Grow(2.5f), Style.Ink.WithAlpha(0.35f));
        c.Fill(glyph, Paints.Linear(V(0, 14), V(0, 114), (0, Rgba.White), (1, Rgba.Hex("#dfe4f7"))));
    }

    private static Shape Gear()
    {
        var teeth = new List<Shape> { Shape.Circle(_c, 34) };
        for (int i = 0; i < 8; i++)
            teeth.Add(Shape.RoundRect(_c, new Vector2(9, 46), 5, i * MathF.PI / 4));
        // The hole is cut last because the bars that form the teeth run through the centre and
        // would fill it again.
        return Shape.UnionAll([.. teeth]).Intersect(Shape.Circle(_c, 48)).Subtract(Shape.Circle(_c, 15));
    }

    private static Shape Home()
    {
        var roof = Shape.Polygon(V(64, 18), V(112, 62), V(16, 62)).Grow(4);
        var house = Shape.Rect(30, 54, 98, 110, 8);
        var chimney = Shape.Rect(82, 24, 96, 50, 3);
        // The door is cut down to y = 116, past the wall's end at 110, so it is open at the bottom
        // with no sill left over.
        return Shape.UnionAll(roof, house, chimney).Subtract(Shape.Rect(54, 78, 74, 116, 5));
    }

    private static Shape Restart()
    {
        // The last two arguments are the middle direction and half the sweep: 120° ± 150° leaves a
        // 60° gap from straight up (270°) to 330°. The arrowhead sits at the upper end, (64, 34),
        // and points right into that gap.
        var arc = Shape.Arc(V(64, 68), 34, 9, 2 * MathF.PI / 3, 5 * MathF.PI / 6);
        var head = Shape.Polygon(V(86, 34), V(60, 12), V(60, 56)).Grow(3);
        return arc.Union(head);
    }

    /// <summary>
    /// The triangle stands right of the middle on purpose of balance: its corners span x 42 to 102,
    /// but its centre of mass is at (42 + 102 + 42) / 3 = 62, close to 64.
    /// </summary>
    private static Shape Play() => Shape.Polygon(V(42, 26), V(102, 64), V(42, 102)).Grow(6);

    private static Shape Notes()
    {
        var heads = Shape.Ellipse(V(38, 92), 17, 12).Rotate(-0.4f, V(38, 92)).Union(Shape.Ellipse(V(90, 82), 17, 12).Rotate(-0.4f, V(90, 82)));
        var stems = Shape.Rect(47, 34, 56, 92).Union(Shape.Rect(99, 24, 108, 82));
        var beam = Shape.Polygon(V(47, 30), V(108, 16), V(108, 34), V(47, 48));
        // The beam spans x 47 to 108, the outer edges of the two stems, so the corners meet flush.
        return Shape.UnionAll(heads, stems, beam);
    }

    private static Canvas MusicOff()
    {
        var c = new Canvas(S, S);
        var slash = Shape.Capsule(V(20, 20), V(108, 108), 7);
        // The notes lose a band 8 px wider on each side than the slash before the slash is added,
        // which leaves a clear gap around it. Cutting after the union would remove the slash as
        // well.
        Dress(c, Notes().Subtract(slash.Grow(8)).Union(slash));
        return c;
    }

    private static Shape Cart()
    {
        var basket = Shape.Polygon(V(30, 38), V(112, 38), V(100, 80), V(40, 80)).Grow(3);
        var handle = Shape.Capsule(V(14, 24), V(30, 28), 6).Union(Shape.Capsule(V(30, 28), V(42, 88), 6));
        var rail = Shape.Capsule(V(42, 90), V(100, 90), 5);
        var wheels = Shape.Circle(V(48, 106), 9).Union(Shape.Circle(V(94, 106), 9));
        var slots = Shape.Rect(54, 46, 60, 72, 3).Union(Shape.Rect(68, 46, 74, 72, 3)).Union(Shape.Rect(82, 46, 88, 72, 3));
        // The slots are cut after the union; they stop at y 46 and 72 inside a basket from 38 to
        // 80, so its rim stays whole.
        return Shape.UnionAll(basket, handle, rail, wheels).Subtract(slots);
    }

    private static Shape Info() =>
        Shape.Circle(_c, 50).Subtract(Shape.Circle(V(64, 38), 8).Union(Shape.Rect(56, 54, 72, 96, 6)));

    /// <summary>
    /// The columns are 2 px apart and their tops at y 62, 34 and 76 put first place in the middle,
    /// second on the left and third on the right.
    /// </summary>
    private static Shape Podium() =>
        Shape.UnionAll(Shape.Rect(14, 62, 46, 110, 5), Shape.Rect(48, 34, 80, 110, 5), Shape.Rect(82, 76, 114, 110, 5),
            Shape.Star(V(64, 18), 13, 0.45f, 5).Grow(1.5f));

    private static Shape Close() =>
        Shape.Capsule(V(32, 32), V(96, 96), 11).Union(Shape.Capsule(V(96, 32), V(32, 96), 11));

    private static Shape Chevron(bool left)
    {
        // The two directions mirror each other about x = 64: 128 - 38 = 90 and 128 - 82 = 46. Keep
        // those sums when moving a point.
        float tip = left ? 38 : 90, back = left ? 82 : 46;
        return Shape.Capsule(V(back, 26), V(tip, 64), 12).Union(Shape.Capsule(V(tip, 64), V(back, 102), 12));
    }

    private static Shape Video()
    {
        var screen = Shape.Rect(10, 28, 118, 102, 18);
        var play = Shape.Polygon(V(52, 44), V(84, 65), V(52, 86)).Grow(4);
        return screen.Subtract(play);
    }

    private static Shape Lock()
    {
        // The legs continue the half circle: its left end is at 64 - 24 = 40, and a half width of
        // 8 gives x 32 to 48. They run to y = 70, inside the body that starts at 58, so no seam
        // shows.
        var shackle = Shape.Arc(V(64, 50), 24, 8, -MathF.PI / 2, MathF.PI / 2).Union(Shape.Rect(32, 50, 48, 70)).Union(Shape.Rect(80, 50, 96, 70));
        var body = Shape.Rect(22, 58, 106, 116, 14);
        var keyhole = Shape.Circle(V(64, 82), 9).Union(Shape.Polygon(V(58, 84), V(70, 84), V(68, 102), V(60, 102)).Grow(1.5f));
        return shackle.Union(body).Subtract(keyhole);
    }

    private static Shape Check() =>
        Shape.Capsule(V(24, 66), V(52, 94), 12).Union(Shape.Capsule(V(52, 94), V(104, 36), 12));

    private static Shape User()
    {
        var head = Shape.Circle(V(64, 42), 24);
        // The half plane's normal points to the side that is dropped, so this keeps what lies
        // above y = 110. The ellipse starts at 112 - 42 = 70, which leaves 4 px below the head's
        // lower edge at 66.
        var shoulders = Shape.Ellipse(V(64, 112), 44, 42).Intersect(Shape.HalfPlane(V(0, 110), V(0, 1)));
        return head.Union(shoulders.SmoothIntersect(Shape.Rect(0, 0, S, 112), 8));
    }

    private static Shape Mail()
    {
        var envelope = Shape.Rect(12, 28, 116, 100, 12);
        var flap = Shape.Capsule(V(22, 40), V(64, 70), 4).Union(Shape.Capsule(V(64, 70), V(106, 40), 4));
        // The flap is a cut line rather than a drawn one, since the glyph has a single colour.
        return envelope.Subtract(flap);
    }

    private static Shape Share()
    {
        var nodes = Shape.UnionAll(Shape.Circle(V(92, 28), 17), Shape.Circle(V(32, 64), 17), Shape.Circle(V(92, 100), 17));
        // The links run to the centres of the nodes; the union hides the overlap, so they join
        // without gaps.
        var links = Shape.Capsule(V(92, 28), V(32, 64), 6).Union(Shape.Capsule(V(32, 64), V(92, 100), 6));
        return nodes.Union(links);
    }

    private static Canvas Trophy()
    {
        var c = new Canvas(S, S);
        // The bowl is a box over the lower half of a circle. Both are 68 px wide (64 ± 34 is 30 to
        // 98), so the sides run on smoothly, and the cylinder shading below uses the same two
        // limits.
        var cup = Shape.Rect(30, 14, 98, 40).Union(Shape.Circle(V(64, 40), 34).Intersect(Shape.HalfPlane(V(0, 40), V(0, -1))));
        var handles = Shape.Arc(V(30, 44), 16, 6, MathF.PI, 1.4f).Union(Shape.Arc(V(98, 44), 16, 6, 0, 1.4f));
        var stem = Shape.Polygon(V(56, 72), V(72, 72), V(76, 94), V(52, 94)).Grow(2);
        var plinth = Shape.Rect(34, 92, 94, 114, 6);
        var all = Shape.UnionAll(cup, handles, stem, plinth);
        c.Fill(all.Grow(3).Translate(0, 5), Style.Ink.WithAlpha(0.45f), soft: 6);
        Outline(c, all, 5);
        var gold = Paints.Linear(V(0, 10), V(0, 116), Paints.Even("#fff3a0", "#ffc93c", "#f29a1a", "#ffc93c"));
        c.Fill(all, gold);
        Cylinder(c, cup, 30, 98);
        // Recolours the plinth over the gold, which was laid across the whole trophy so that the
        // parts share one shadow and outline.
        c.Fill(plinth, Rgba.Hex("#7b4fd6"), Blend.Atop);
        c.Fill(plinth, Paints.Linear(V(0, 92), V(0, 114), (0, Rgba.White.WithAlpha(0.3f)), (1, Rgba.Black.WithAlpha(0.25f))), Blend.Atop);
        var star = Shape.Star(V(64, 40), 15, 0.45f, 5).Grow(1);
        c.Fill(star, Rgba.Hex("#fffbe0"), Blend.Atop);
        return c;
    }

    private static Canvas StarIcon(bool filled)
    {
        var c = new Canvas(S, S);
        // Filled and empty stars share this silhouette, shadow and outline, so swapping one for
        // the other does not shift the picture.
        var star = Shape.Star(V(64, 68), 54, 0.5f, 5).Grow(5);
        c.Fill(star.Grow(3).Translate(0, 5), Style.Ink.WithAlpha(0.45f), soft: 6);
        Outline(c, star, 5);
        if (filled)
        {
            c.Fill(star, Paints.Linear(V(0, 10), V(0, 120), (0, Rgba.Hex("#fff59a")), (0.5f, Rgba.Hex("#ffcf2e")), (1, Rgba.Hex("#ff9d1a"))));
            c.Fill(Shape.Star(V(60, 58), 26, 0.5f, 5).Grow(2), Rgba.White.WithAlpha(0.3f), Blend.Atop);
            c.Fill(Shape.Ellipse(V(48, 42), 9, 5).Rotate(-0.6f, V(48, 42)), Rgba.White.WithAlpha(0.85f), Blend.Atop);
        }
        else
        {
            c.Fill(star, Rgba.Hex("#8f86d9"));
            // Shrinking the dark inside by 6 px leaves that much of the lighter star as a border.
            c.Fill(star.Grow(-6), Paints.Linear(V(0, 10), V(0, 120), (0, Rgba.Hex("#3b2f80")), (1, Rgba.Hex("#221a52"))));
        }
        return c;
    }

    private static Canvas Avatar()
    {
        var c = new Canvas(S, S);
        var disc = Shape.Circle(_c, 60);
        c.Fill(disc, Paints.Linear(V(0, 0), V(0, S), (0, Rgba.Hex("#8f9bd1")), (1, Rgba.Hex("#4b4f8f"))));
        // Takes the bare shape, without the white icon's dressing. Scaling about (64, 70) and
        // moving down 4 takes the base from y = 110 to 70 + 40 × 0.8 + 4 = 106, inside the disc.
        var person = User().Scale(0.8f, V(64, 70)).Translate(0, 4);
        c.Fill(person.Intersect(disc), Rgba.Hex("#e6e9f7"));
        c.Fill(disc.Outline(4), Rgba.White.WithAlpha(0.9f));
        return c;
    }

    private static Canvas Hand()
    {
        var c = new Canvas(160, 172);
        var tip = V(58, 28);
        foreach (var (r, a) in new[] { (18f, 0.9f), (30f, 0.55f) })
            c.Fill(Shape.Arc(tip, r, 2.5f, -MathF.PI / 2, 1.0f), Rgba.White.WithAlpha(a));
        var finger = Shape.Capsule(V(58, 30), V(60, 96), 11.5f);
        var palm = Shape.Rect(52, 80, 114, 136, 18);
        var knuckles = Shape.Capsule(V(80, 86), V(80, 100), 10.5f).Union(Shape.Capsule(V(96, 90), V(96, 102), 10)).Union(Shape.Capsule(V(110, 96), V(110, 106), 9));
        var thumb = Shape.Capsule(V(54, 114), V(36, 96), 10.5f);
        var cuff = Shape.Rect(58, 130, 114, 152, 6);
        var hand = Shape.UnionAll(finger, palm, knuckles, thumb);
        // Hand and cuff are joined for one shadow and one outline, then filled separately in their
        // own colours. Each of these pieces must be turned by the same angle about the same pivot,
        // or they come apart.
        var all = hand.Union(cuff);
        var rot = -0.18f;
        var pivot = V(80, 100);
        c.Fill(all.Rotate(rot, pivot).Grow(3).Translate(0, 5), Style.Ink.WithAlpha(0.45f), soft: 6);
        Outline(c, all.Rotate(rot, pivot), 5);
        c.Fill(cuff.Rotate(rot, pivot), Style.Cyan);
        c.Fill(hand.Rotate(rot, pivot), Rgba.White);
        // creases between the folded fingers
        foreach (float x in new[] { 88f, 103f })
            c.Fill(Shape.Capsule(V(x, 84), V(x, 96), 1.6f).Rotate(rot, pivot), Style.Ink.WithAlpha(0.45f), Blend.Atop);
        c.Fill(hand.Rotate(rot, pivot), Paints.Linear(V(0, 20), V(0, 140), (0, Rgba.Transparent), (1, Rgba.Hex("#c9cfee").WithAlpha(0.7f))), Blend.Atop);
        // drawn a little high; framing it lower keeps the ripples and the shadow inside the image
        var framed = new Canvas(160, 180);
        // The 8 px offset uses up exactly the added height, 172 + 8 = 180, so nothing is cut off
        // at the bottom.
        framed.Draw(c, 0, 8);
        return framed;
    }
}
