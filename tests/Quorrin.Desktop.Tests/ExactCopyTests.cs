using System.Numerics;
using Quorrin.Desktop.Diagnostics;
using Quorrin.Desktop.Rendering;
using Quorrin.Desktop.Tests.Support;
using StbImageSharp;

namespace Quorrin.Desktop.Tests;

/// <summary>
/// A background that lands texel for pixel is copied, and shows exactly the picture's pixels; anything
/// scaled, shifted by part of a pixel or tinted is filtered as usual.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class ExactCopyTests
{
    private static readonly Raylib_cs.Color _white = new(255, 255, 255, 255);

    public static TheoryData<string, float[], Raylib_cs.Color, bool> Draws => new()
    {
        // case, (corner x, y; size x, y on the target; pixel ratio) of a 540 × 960 picture, colour, copied
        { "the window's own size", [0, 0, 540, 960, 1], _white, true },
        { "between letterbox bars on whole pixels", [40, 0, 540, 960, 1], _white, true },
        { "letterbox arithmetic a hair off", [40.0002f, 0, 539.9997f, 960.0004f, 1], _white, true },
        { "between bars half a pixel in", [40.5f, 0, 540, 960, 1], _white, false },
        { "scaled up in a larger window", [0, 0, 810, 1440, 1], _white, false },
        { "larger than the screen, to slide", [-54, -96, 648, 1152, 1], _white, false },
        { "the canvas screenshot at full size", [0, 0, 1080, 1920, 1], _white, false },
        { "a window of doubled pixels", [0, 0, 540, 960, 2], _white, false },
        { "tinted", [0, 0, 540, 960, 1], new Raylib_cs.Color(255, 200, 200, 255), false },
    };

    [Theory]
    [MemberData(nameof(Draws))]
    public void Only_a_picture_landing_texel_for_pixel_in_its_own_colours_is_copied(string name, float[] d, Raylib_cs.Color color, bool copied)
        => Assert.True(ExactCopy.LandsTexelForPixel(new Vector2(d[0], d[1]), new Vector2(d[2], d[3]), d[4], 540, 960, color) == copied, name);

    [SkippableFact]
    public void A_copied_background_shows_every_pixel_of_its_picture()
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");
        var file = home.File("window.png");

        var run = DesktopExecutable.RunWindowed(home, "--scene", RendererBackdropScene.NAME, "--frames", "5", "--window-screenshot", file);

        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        var picture = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(Path.GetDirectoryName(DesktopExecutable.AssemblyPath)!, "assets",
            RendererBackdropScene.PICTURE + ".png")), ColorComponents.RedGreenBlueAlpha);
        // A scripted run opens its window at the canvas's half size: the picture's own.
        Assert.Equal((picture.Width, picture.Height), (shot.Width, shot.Height));
        var differing = 0;
        for (var y = 0; y < picture.Height; y++)
            for (var x = 0; x < picture.Width; x++)
                for (var c = 0; c < 3; c++)
                    if (Math.Abs(shot.Data[(y * shot.Width + x) * 4 + c] - picture.Data[(y * picture.Width + x) * 4 + c]) > 1)
                        differing++;
        Assert.True(differing == 0, $"{differing} colour values of the window differ from the picture");
    }
}
