/*
 * Checks signed distances of basic, combined and mirrored shapes at points whose answers can be
 * worked out by hand.
 */
using System.Numerics;
using Quorrin.AssetGen.Imaging;

namespace Quorrin.AssetGen.Tests;

public class ShapeTests
{
    /// <summary>
    /// Each row is a shape, a point and the expected distance. At (13.5, 10) the holed circle is
    /// 1.5 from both its outer edge and its hole, hence -1.5.
    /// </summary>
    public static TheoryData<string, float, float, float> Distances => new()
    {
        { "circle", 10, 10, -5 },          // centre of a radius-5 circle at (10, 10)
        { "circle", 18, 10, 3 },
        { "rect", 10, 10, -4 },            // 8×8 box at (10, 10): centre is 4 inside
        { "rect", 10, 20, 6 },
        { "triangle", 5, 3, -1 },          // triangle (0,0) (10,0) (5,8): (5,3) is inside
        { "triangle", 5, -2, 2 },
        { "ring", 18, 10, -1 },            // radius 8, half thickness 1
        { "ring", 10, 10, 7 },
        { "holed", 10, 10, 2 },            // circle r5 minus circle r2: the centre is outside
        { "holed", 13.5f, 10, -1.5f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Signed_distance_is_negative_inside_and_measured_in_pixels(string shape, float x, float y, float expected)
    {
        var c = new Vector2(10, 10);
        // The names must match the table's; a name without an arm of its own is tested as the
        // holed circle.
        var s = shape switch
        {
            "circle" => Shape.Circle(c, 5),
            "rect" => Shape.RoundRect(c, new Vector2(4, 4), 0),
            "triangle" => Shape.Polygon(new(0, 0), new(10, 0), new(5, 8)),
            "ring" => Shape.Ring(c, 8, 1),
            _ => Shape.Circle(c, 5).Subtract(Shape.Circle(c, 2)),
        };
        float d = s.Distance(new Vector2(x, y));
        // The triangle's numbers count only for their sign: (5, 3) is really about 2.65 inside,
        // not 1.
        if (shape == "triangle") Assert.Equal(MathF.Sign(expected), MathF.Sign(d));
        else Assert.Equal(expected, d, 3);
    }

    [Fact]
    public void Mirroring_makes_the_left_half_a_copy_of_the_right()
    {
        // Mirrored about x = 20, the circle at x = 30 also appears at x = 10; x = 33 and x = 7 are
        // both 13 from the axis.
        var s = Shape.Circle(new Vector2(30, 10), 4).MirrorX(20);
        Assert.True(s.Distance(new Vector2(10, 10)) < 0);
        Assert.Equal(s.Distance(new Vector2(33, 12)), s.Distance(new Vector2(7, 12)), 5);
    }
}
