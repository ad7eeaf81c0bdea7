using System.Numerics;
using Quorrin.Desktop.Diagnostics;
using Quorrin.Desktop.Rendering;
using Quorrin.Desktop.Tests.Support;
using StbImageSharp;

namespace Quorrin.Desktop.Tests.Rendering;

/// <summary>
/// An opaque background is drawn from a copy made at its size in the window, on whole pixels, and looks
/// as the picture filtered at that size, under a dim as if the dim were drawn over it: read back from
/// the real executable's window.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class LayerCopiesTests
{
    private static readonly Raylib_cs.Color _white = new(255, 255, 255, 255);

    public static TheoryData<string, float[], Raylib_cs.Color, int[]?> Draws => new()
    {
        // case, (corner x, y; size x, y on the target; pixel ratio), colour, whole pixels copied onto (x, y, width, height)
        { "the window's own size", [0, 0, 540, 960, 1], _white, [0, 0, 540, 960] },
        { "letterbox arithmetic a hair off", [40.0002f, 0, 539.9997f, 960.0004f, 1], _white, [40, 0, 540, 960] },
        { "larger than the screen, slid by part of a pixel", [-54, -101.15f, 648, 1152, 1], _white, [-54, -101, 648, 1152] },
        { "a window of doubled pixels", [0, 0, 540, 960, 2], _white, [0, 0, 1080, 1920] },
        { "tinted", [0, 0, 540, 960, 1], new Raylib_cs.Color(255, 200, 200, 255), null },
        { "shrunk to nothing", [10, 10, 0.3f, 960, 1], _white, null },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void A_picture_is_copied_onto_the_nearest_whole_pixels_in_its_own_colours_only(string name, float[] d, Raylib_cs.Color color, int[]? pixels)
    {
        var rect = LayerCopies.PixelRect(new Vector2(d[0], d[1]), new Vector2(d[2], d[3]), d[4], color);

        Assert.True(pixels is null ? rect is null : rect == (pixels[0], pixels[1], pixels[2], pixels[3]), $"{name}: {rect}");
    }

    public static TheoryData<string, float, float> Backdrops => new()
    {
        // scene, the left and top edge of the picture in the window (whole pixels)
        { RendererBackdropScene.NAME, 0, 0 },
        // 1.2 × 1080 × 1920 canvas units at half a pixel each, its centre 5.15 pixels above the window's: the copy lies a pixel higher.
        { RendererBackdropScene.SLID_NAME, -54, -101 },
        { RendererBackdropScene.DIMMED_NAME, 0, 0 },
        // A dim changing every frame gets no copy of its own: the plain copy is drawn through it.
        { RendererBackdropScene.FADING_NAME, 0, 0 },
    };

    [SkippableTheory]
    [MemberData(nameof(Backdrops))]
    public void The_window_shows_the_picture_filtered_at_its_size(string scene, float left, float top)
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");
        var file = home.File("window.png");

        const int FRAMES = 10;
        var run = DesktopExecutable.RunWindowed(home, "--scene", scene, "--frames", FRAMES.ToString(System.Globalization.CultureInfo.InvariantCulture), "--window-screenshot", file);

        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        var picture = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(DesktopExecutable.AssemblyPath)!, "assets",
            RendererBackdropScene.PICTURE + ".png")), ColorComponents.RedGreenBlueAlpha);
        // A scripted run opens its window at the canvas's half size: the picture's own.
        Assert.Equal((picture.Width, picture.Height), (shot.Width, shot.Height));
        var scale = scene == RendererBackdropScene.SLID_NAME ? RendererBackdropScene.SLID_SCALE : 1;
        // The fading dim's alpha in the frame shown: that of the last frame, give or take one.
        byte[] dims = scene switch
        {
            RendererBackdropScene.DIMMED_NAME => [RendererBackdropScene.Dim.A],
            RendererBackdropScene.FADING_NAME => [.. Enumerable.Range(FRAMES - 2, 4).Select(f => RendererBackdropScene.FadedAlpha(f))],
            _ => [0],
        };
        var differing = dims.Min(alpha => Differing(shot, picture, left, top, scale, alpha / 255f));
        Assert.True(differing == 0, $"{differing} colour values of the window differ from the picture filtered at its place");
    }

    private static int Differing(ImageResult shot, ImageResult picture, float left, float top, float scale, float dim)
    {
        var dimColour = RendererBackdropScene.Dim;
        var differing = 0;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
                for (var c = 0; c < 3; c++)
                {
                    var filtered = Bilinear(picture, (x + 0.5f - left) / scale - 0.5f, (y + 0.5f - top) / scale - 0.5f, c);
                    var wanted = filtered * (1 - dim) + (c == 0 ? dimColour.R : c == 1 ? dimColour.G : dimColour.B) * dim;
                    if (Math.Abs(shot.Data[(y * shot.Width + x) * 4 + c] - wanted) > 3)
                        differing++;
                }
        return differing;
    }

    // A picture read between its texels as a texture filters it, its edges held.
    private static float Bilinear(ImageResult image, float u, float v, int channel)
    {
        var (x0, y0) = ((int)MathF.Floor(u), (int)MathF.Floor(v));
        var (fx, fy) = (u - x0, v - y0);
        float At(int x, int y) => image.Data[(Math.Clamp(y, 0, image.Height - 1) * image.Width + Math.Clamp(x, 0, image.Width - 1)) * 4 + channel];
        var top = At(x0, y0) * (1 - fx) + At(x0 + 1, y0) * fx;
        var bottom = At(x0, y0 + 1) * (1 - fx) + At(x0 + 1, y0 + 1) * fx;
        return top * (1 - fy) + bottom * fy;
    }
}
