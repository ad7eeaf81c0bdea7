using System.Numerics;
using Quorrin.Desktop.Rendering;

namespace Quorrin.Desktop.Tests.Rendering;

public sealed class LetterboxTests
{
    private static readonly Vector2 _canvas = new(1080, 1920);

    [Theory]
    // window w, h → scale, offset x, offset y
    [InlineData(540, 960, 0.5, 0, 0)]          // the default window: exact fit
    [InlineData(1280, 960, 0.5, 370, 0)]       // wider: bars left and right
    [InlineData(540, 1200, 0.5, 0, 120)]       // taller: bars above and below
    [InlineData(270, 480, 0.25, 0, 0)]         // the smallest window
    [InlineData(1000, 1000, 0.5208333, 218.75, 0)]
    public void The_canvas_is_fitted_whole_and_centred(float width, float height, float scale, float x, float y)
    {
        var box = Letterbox.Fit(_canvas, new Vector2(width, height));

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(x, box.Offset.X, 2);
        Assert.Equal(y, box.Offset.Y, 2);
        Assert.True(box.Size.X <= width + 0.01f && box.Size.Y <= height + 0.01f);
    }

    [Theory]
    [InlineData(1280, 960, 370, 0, 0, 0)]            // the canvas's top-left corner
    [InlineData(1280, 960, 910, 960, 1080, 1920)]    // its bottom-right corner
    [InlineData(1280, 960, 640, 480, 540, 960)]      // the middle
    [InlineData(1280, 960, 100, 480, -540, 960)]     // on the left bar: outside the canvas
    [InlineData(1000, 1000, 500.5, 0.5, 540.96, 0.96)] // fractions of a pixel are kept
    public void The_pointer_maps_back_to_canvas_units(float width, float height, float px, float py, float cx, float cy)
    {
        var box = Letterbox.Fit(_canvas, new Vector2(width, height));

        var canvas = box.ToCanvas(new Vector2(px, py));

        Assert.Equal(cx, canvas.X, 1);
        Assert.Equal(cy, canvas.Y, 1);
    }

    [Fact]
    public void A_minimised_window_of_no_size_gives_a_usable_mapping()
    {
        var box = Letterbox.Fit(_canvas, Vector2.Zero);

        Assert.True(box.Scale > 0);
        Assert.True(float.IsFinite(box.ToCanvas(Vector2.Zero).X));
    }
}
