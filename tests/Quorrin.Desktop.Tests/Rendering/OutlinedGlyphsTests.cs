using Quorrin.Desktop.Diagnostics;
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests.Rendering;

/// <summary>
/// An outlined label drawn in one pass looks as the same text drawn outline first, then fill (as a text
/// field draws it): read back from the real executable's window.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class OutlinedGlyphsTests
{
    [SkippableFact]
    public void A_label_in_one_pass_looks_as_its_outline_with_the_fill_drawn_over_it()
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");
        var file = home.File("window.png");

        var run = DesktopExecutable.RunWindowed(home, "--scene", RendererOutlineScene.NAME, "--frames", "5", "--window-screenshot", file);

        Assert.True(run.ExitCode == 0, run.ToString());
        var shot = new Screenshot(file);
        // The window halves the canvas: read both rects in window pixels, from the canvas's centre.
        var (half, apart) = (RendererOutlineScene.Size / 4, RendererOutlineScene.APART / 2);
        var centre = RendererOutlineScene.LabelCentre / 2;
        int differing = 0, fill = 0, outline = 0;
        for (var dy = -half.Y; dy < half.Y; dy++)
            for (var dx = -half.X; dx < half.X; dx++)
            {
                var label = shot.At(centre + new System.Numerics.Vector2(dx, dy));
                var field = shot.At(centre + new System.Numerics.Vector2(dx, dy - apart));
                // Drawn in two passes a colour is rounded twice.
                if (!Screenshot.Near(label, field))
                    differing++;
                if (Screenshot.Near(label, RendererOutlineScene.Fill, tolerance: 8))
                    fill++;
                if (Screenshot.Near(label, RendererOutlineScene.Outline, tolerance: 8))
                    outline++;
            }

        Assert.True(fill > 500 && outline > 500, $"the label shows {fill} pixels of its fill and {outline} of its outline");
        Assert.True(differing == 0, $"{differing} pixels of the label differ from the field's same text");
    }
}
