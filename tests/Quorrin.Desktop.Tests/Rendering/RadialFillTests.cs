/*
 * Checks the polygon RadialFill.Polygon writes into a caller's span for a fill fraction, in
 * unit-square coordinates with y growing downwards. The tests lend it a stack buffer of MAX_POINTS
 * and rely on the returned count to tell which entries are valid.
 */
using System.Numerics;
using Quorrin.Desktop.Rendering;

namespace Quorrin.Desktop.Tests.Rendering;

public sealed class RadialFillTests
{
    /// <summary>
    /// A fill of 0.125 is 45° and ends exactly on the top-right corner, which must appear once:
    /// three points, not four. At 1 the start is repeated as the end, closing the fan with seven.
    /// </summary>
    public static TheoryData<float, Vector2[]> Fans => new()
    {
        // Clockwise from the top: centre, start, corners passed, end on the border.
        { 0.125f, [new(0.5f, 0.5f), new(0.5f, 0), new(1, 0)] },
        { 0.25f, [new(0.5f, 0.5f), new(0.5f, 0), new(1, 0), new(1, 0.5f)] },
        { 0.5f, [new(0.5f, 0.5f), new(0.5f, 0), new(1, 0), new(1, 1), new(0.5f, 1)] },
        { 0.75f, [new(0.5f, 0.5f), new(0.5f, 0), new(1, 0), new(1, 1), new(0, 1), new(0, 0.5f)] },
        { 1f, [new(0.5f, 0.5f), new(0.5f, 0), new(1, 0), new(1, 1), new(0, 1), new(0, 0), new(0.5f, 0)] },
    };

    [Theory]
    [MemberData(nameof(Fans))]
    public void The_fan_starts_at_the_top_and_runs_clockwise(float fill, Vector2[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MAX_POINTS];

        var count = RadialFill.Polygon(fill, points);

        Assert.Equal(expected.Length, count);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(expected[i].X, points[i].X, 4);
            Assert.Equal(expected[i].Y, points[i].Y, 4);
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void An_empty_fill_draws_nothing(float fill)
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MAX_POINTS];

        Assert.Equal(0, RadialFill.Polygon(fill, points));
    }

    [Fact]
    public void A_fill_between_corners_ends_on_the_border_at_its_angle()
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MAX_POINTS];

        // 60° clockwise from the top: past the top-right corner (45°), on the right edge.
        var count = RadialFill.Polygon(60f / 360f, points);

        var end = points[count - 1];
        Assert.Equal(1f, end.X, 4);
        // The right edge is 0.5 from the centre, so the ray climbs 0.5 / tan 60° ≈ 0.2887 and ends
        // at y ≈ 0.2113.
        Assert.Equal(0.5f - 0.5f / MathF.Tan(60 * MathF.PI / 180), end.Y, 4);
    }
}
