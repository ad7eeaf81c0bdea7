/*
 * Draws small shapes on a canvas and reads single pixels back to check edge coverage, colour under
 * transparency and blending, then checks that sprites come out the same twice and that periodic
 * noise repeats.
 */
using System.Numerics;
using Quorrin.AssetGen.Art;
using Quorrin.AssetGen.Imaging;

namespace Quorrin.AssetGen.Tests;

public class CanvasTests
{
    /// <summary>
    /// Rows run one after another at four bytes a pixel, alpha last: (10, 10) in a canvas 20 wide
    /// starts at byte 840.
    /// </summary>
    private static byte[] Pixel(byte[] rgba, int w, int x, int y) => rgba.AsSpan((y * w + x) * 4, 4).ToArray();

    [Fact]
    public void A_filled_circle_is_solid_inside_empty_outside_and_soft_on_its_edge()
    {
        var c = new Canvas(20, 20);
        c.Fill(Shape.Circle(new Vector2(10, 10), 6), Rgba.White);
        var px = c.ToRgba8();
        Assert.Equal(255, Pixel(px, 20, 10, 10)[3]);
        Assert.Equal(0, Pixel(px, 20, 1, 1)[3]);
        Assert.InRange(Pixel(px, 20, 15, 10)[3], 1, 254);   // its centre (15.5, 10.5) lies half a pixel inside the edge
    }

    [Fact]
    public void Transparent_pixels_take_their_neighbours_colour_so_filtering_shows_no_dark_fringe()
    {
        var c = new Canvas(8, 1);
        c.Fill(Shape.Rect(0, 0, 2, 1), Rgba.Hex("#ff0000"));
        var px = c.ToRgba8();
        // Pixel 4 lies two unpainted pixels beyond the red, so the colour must spread further than
        // the nearest neighbour while alpha stays 0.
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, Pixel(px, 8, 4, 0));
    }

    [Fact]
    public void Atop_paints_only_where_something_is_drawn()
    {
        var c = new Canvas(10, 1);
        c.Fill(Shape.Rect(0, 0, 5, 1), Rgba.White);
        c.Fill(Shape.Rect(0, 0, 10, 1), Rgba.Hex("#0000ff"), Blend.Atop);
        var px = c.ToRgba8();
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Pixel(px, 10, 2, 0));
        Assert.Equal(0, Pixel(px, 10, 7, 0)[3]);
    }

    [Fact]
    public void Drawing_the_same_sprite_twice_gives_the_same_bytes()
    {
        var a = Skins.All().First().Image.ToRgba8();
        var b = Skins.All().First().Image.ToRgba8();
        Assert.Equal(a, b);
    }

    [Fact]
    public void Noise_with_a_period_repeats_so_tiles_join()
    {
        var n = new Noise(7, 8, 8);
        foreach (var (x, y) in new[] { (0.3f, 0.2f), (2.7f, 5.1f), (7.9f, 1.4f) })
        {
            // A shift by the period of 8 must change nothing; four decimals allow for the float
            // rounding of x + 8.
            Assert.Equal(n.Fbm(x, y, 3), n.Fbm(x + 8, y, 3), 4);
            Assert.Equal(n.Fbm(x, y, 3), n.Fbm(x, y + 8, 3), 4);
        }
    }
}
