/*
 * Paints the astronaut and its halo on two separate canvases and hands them out as sprites,
 * drawing each when the caller's enumeration reaches it. The figure is first described as shapes
 * and then filled from back to front, so a later fill covers an earlier one and the order of the
 * statements decides what lies on top. Coordinates are canvas pixels with y growing downwards.
 */
using Quorrin.AssetGen.Imaging;
using Quorrin.AssetGen.Output;
using static Quorrin.AssetGen.Art.Kit;

namespace Quorrin.AssetGen.Art;

/// <summary>The astronaut the rocket rescues: chibi, white suit, big visor, one arm waving; and its halo.</summary>
public static class Astronaut
{
    public static IEnumerable<Sprite> All()
    {
        yield return Sprite.AtDensity("Sprites/Astronaut", Body(), "centre on the pickup; it tumbles slowly");
        yield return Sprite.AtDensity("Sprites/AstronautGlow", Glow(), "draw behind the astronaut, additive or normal");
    }

    private static Canvas Body()
    {
        var c = new Canvas(140, 140);
        var suit = Rgba.Hex("#f4f6ff");
        var accent = Style.Orange;
        // Several of these centres and extents are repeated as plain numbers in the shading calls
        // below. Moving a part here means moving its shading there as well.
        var helmet = Shape.Circle(V(70, 50), 33);
        var torso = Shape.RoundRect(V(70, 98), V(22, 20), 13);
        var pack = Shape.RoundRect(V(70, 90), V(31, 22), 12);
        var armUp = Shape.Capsule(V(50, 88), V(26, 62), 8.5f);
        var handUp = Shape.Circle(V(23, 56), 9.5f);
        var armDown = Shape.Capsule(V(90, 90), V(104, 110), 8.5f);
        var handDown = Shape.Circle(V(106, 113), 9);
        var legs = Shape.Capsule(V(60, 112), V(57, 125), 9.5f).Union(Shape.Capsule(V(80, 112), V(83, 125), 9.5f));
        var antenna = Shape.Capsule(V(94, 26), V(103, 14), 2.2f);
        var bulb = Shape.Circle(V(104, 13), 5f);

        c.Glow(bulb, Style.Red.WithAlpha(0.6f), 10);
        // The parts are merged before outlining, so the heavy line runs round the whole figure and
        // not through the places where parts overlap.
        var silhouette = Shape.UnionAll(helmet, torso, pack, armUp, handUp, armDown, handDown, legs, antenna, bulb);
        Outline(c, silhouette, 4.5f);
        c.Fill(pack, Style.Steel);
        // The shading spans the pack's own width: centre 70 with half-width 31 gives 39 to 101.
        // The torso's 48 to 92 further down comes from 70 and 22 in the same way.
        Cylinder(c, pack, 39, 101);
        c.Fill(antenna, Style.SteelDark);
        c.Fill(bulb, Style.Red);
        Kit.Sphere(c, bulb, V(104, 13), 5f);

        foreach (var limb in new[] { armUp, armDown, legs })
        {
            // The limb in ink, grown by 2.5, goes under the limb itself and leaves a thin rim that
            // separates it from the pack behind. Hands, torso and helmet use the same trick.
            c.Fill(limb.Grow(2.5f), Style.Ink);
            c.Fill(limb, suit);
        }
        c.Fill(legs.Intersect(Shape.Rect(0, 122, 140, 140)), accent, Blend.Atop);
        // The cuff's radius of 9 is a little more than the arm's 8.5, so it is cut to the arm and
        // cannot bulge over its edge.
        c.Fill(Shape.Capsule(V(26, 62), V(31, 69), 9).Intersect(armUp), accent, Blend.Atop);
        c.Fill(Shape.Capsule(V(104, 110), V(101, 104), 9).Intersect(armDown), accent, Blend.Atop);
        Cylinder(c, legs, 47, 93, 0.7f);
        c.Fill(armUp.Union(armDown), Paints.Linear(V(0, 60), V(0, 118), (0, Rgba.White.WithAlpha(0.2f)), (1, Rgba.Black.WithAlpha(0.15f))), Blend.Atop);

        // Hands follow the arms so that they cover the arms' round ends and the cuffs' outer edge.
        foreach (var hand in new[] { handUp, handDown })
        {
            c.Fill(hand.Grow(2.5f), Style.Ink);
            c.Fill(hand, Rgba.Hex("#d9e2f7"));
        }
        Kit.Sphere(c, handUp, V(23, 56), 9.5f, 0.7f);
        Kit.Sphere(c, handDown, V(106, 113), 9, 0.7f);

        c.Fill(torso.Grow(2.5f), Style.Ink);
        c.Fill(torso, suit);
        Cylinder(c, torso, 48, 92, 0.8f);
        var panel = Shape.RoundRect(V(70, 101), V(11, 8), 3.5f);
        c.Fill(panel.Grow(2), Style.Ink);
        c.Fill(panel, Rgba.Hex("#d7def2"));
        c.Fill(Shape.Circle(V(64, 99), 2.6f), Style.Red);
        c.Fill(Shape.Circle(V(71, 99), 2.6f), Style.Cyan);
        c.Fill(Shape.Circle(V(78, 99), 2.6f), Style.Yellow);
        c.Fill(Shape.Rect(62, 104, 78, 106, 1), Style.SteelDark);
        c.Fill(Shape.Rect(48, 84, 92, 88), accent, Blend.Atop);

        c.Fill(helmet.Grow(2.5f), Style.Ink);
        c.Fill(helmet, suit);
        Kit.Sphere(c, helmet, V(70, 50), 33, 0.65f);
        var visor = Shape.RoundRect(V(70, 53), V(24, 17), 15);
        // Three nested fills make the frame: 4 pixels out in ink, 2 pixels out in the accent
        // colour, then the glass, leaving two rings of 2 pixels each.
        c.Fill(visor.Grow(4), Style.Ink);
        c.Fill(visor.Grow(2), accent.Shade(1.05f));
        c.Fill(visor, Paints.Linear(V(0, 36), V(0, 70), (0, Rgba.Hex("#4a63d9")), (0.6f, Rgba.Hex("#1d2a7a")), (1, Rgba.Hex("#3a2a8f"))));
        c.Fill(Shape.Ellipse(V(58, 45), 8, 4.5f).Rotate(-0.35f, V(58, 45)), Rgba.White.WithAlpha(0.9f));
        c.Fill(Shape.Circle(V(69, 42), 2.3f), Rgba.White.WithAlpha(0.8f));
        c.Fill(Shape.Arc(V(70, 53), 19, 1.4f, 0.7f, 0.45f), Style.Cyan.WithAlpha(0.7f), Blend.Atop);
        return c;
    }

    private static Canvas Glow()
    {
        var c = new Canvas(256, 256);
        var centre = c.Center;
        // The radius is half the canvas and the last stop is fully transparent, so the halo fades
        // out before the square edge could show. The last two stops share a colour, so just the
        // opacity falls between them.
        c.Fill(Shape.Circle(centre, 128), Paints.Radial(centre, 128,
            (0f, Rgba.Hex("#ffffff").WithAlpha(0.9f)), (0.25f, Rgba.Hex("#bff4ff").WithAlpha(0.55f)),
            (0.55f, Rgba.Hex("#6fd8ff").WithAlpha(0.2f)), (1f, Rgba.Hex("#6fd8ff").WithAlpha(0f))));
        return c;
    }
}
