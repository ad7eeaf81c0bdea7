using System.Numerics;
using Quorrin.Desktop.Rendering;

namespace Quorrin.Desktop.Tests.Rendering;

/// <summary>A tiled sprite draws every tile that shows on the canvas and few that do not.</summary>
public sealed class TileStripTests
{
    private static readonly Vector2 _canvas = new(1080, 1920);

    public static TheoryData<string, float[], int> Strips => new()
    {
        // name, strip (centre x, y; pivot from the top-left corner x, y; width, length; tile; rotation), tiles on the canvas
        // The play scene's wall: 4 × 12,000 units at 19.2 canvas units each, its middle on the screen.
        { "wall up through the screen", [40, 960, 38.4f, 115_200, 76.8f, 230_400, 153.6f, 0], 14 },
        { "wall, its top end on the screen", [40, 115_500, 38.4f, 115_200, 76.8f, 230_400, 153.6f, 0], 11 },
        { "strip turned across the screen", [540, 900, 40, 1000, 80, 2000, 160, 90], 8 },
        { "strip turned 30°", [540, 960, 40, 1500, 80, 3000, 100, 30], 24 },
        { "strip beside the screen", [-300, 960, 40, 5000, 80, 10_000, 160, 0], 0 },
    };

    [Theory]
    [MemberData(nameof(Strips))]
    public void Every_tile_that_shows_is_drawn_and_hardly_any_other(string name, float[] s, int showing)
    {
        var strip = new TileStrip(new(s[0], s[1]), new(s[2], s[3]), new(s[4], s[5]), s[6], s[7]);
        var drawn = strip.Showing(_canvas) is var (first, last) ? Enumerable.Range(first, last - first + 1).ToHashSet() : [];
        var shows = Enumerable.Range(0, strip.Count).Where(i => Shows(strip, i)).ToHashSet();

        Assert.True(shows.IsSubsetOf(drawn), $"{name}: tiles {string.Join(", ", shows.Except(drawn))} show but are not drawn");
        Assert.Equal(showing, shows.Count);
        // The circle around a tile reaches a little past its corners: a tile more at either end at most.
        Assert.InRange(drawn.Count, shows.Count, shows.Count + 2);
    }

    [Fact]
    public void The_last_tile_is_cut_to_the_sprites_length()
    {
        var strip = new TileStrip(Vector2.Zero, Vector2.Zero, new Vector2(80, 1000), 160, 0);

        Assert.Equal(7, strip.Count);
        Assert.Equal(160, strip.Height(5));
        Assert.Equal(40, strip.Height(6), 3);
        Assert.Equal(960, strip.Top(6));
    }

    // A grid of points over the tile, turned with the sprite: whether any lands on the canvas.
    private static bool Shows(TileStrip s, int i)
    {
        var (sin, cos) = MathF.SinCos(s.Rotation * MathF.PI / 180);
        for (var u = 0; u <= 40; u++)
            for (var v = 0; v <= 40; v++)
            {
                var local = new Vector2(u / 40f * s.Size.X - s.Origin.X, s.Top(i) + v / 40f * s.Height(i) - s.Origin.Y);
                var at = s.Centre + new Vector2(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos);
                if (at.X >= 0 && at.Y >= 0 && at.X <= _canvas.X && at.Y <= _canvas.Y)
                    return true;
            }
        return false;
    }
}
