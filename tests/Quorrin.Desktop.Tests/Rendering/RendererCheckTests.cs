using System.Numerics;
using Quorrin.Desktop.Diagnostics;
using Quorrin.Desktop.Tests.Support;
using Quorrin.Engine;

namespace Quorrin.Desktop.Tests.Rendering;

/// <summary>The renderer's check scene drawn by the real executable, read back pixel by pixel.</summary>
[Collection(WindowCollection.NAME)]
public sealed class RendererCheckTests : IClassFixture<RendererCheckTests.CheckRun>
{
    private readonly CheckRun _run;

    public RendererCheckTests(CheckRun run) => _run = run;

    public static TheoryData<string, Vector2, bool> Shapes => new()
    {
        // Horizontal fill 0.6 of a 600-wide bar: drawn from its left end, not past 60 %.
        { "bar, filled part", RendererCheckScene.HorizontalBar + new Vector2(-200, 0), true },
        { "bar, past the fill", RendererCheckScene.HorizontalBar + new Vector2(100, 0), false },
        // Vertical fill 0.25 of a 240-tall rect: its bottom quarter.
        { "column, bottom", RendererCheckScene.VerticalBar + new Vector2(0, -100), true },
        { "column, middle", RendererCheckScene.VerticalBar + new Vector2(0, 30), false },
        // Radial fill 0.3 (108°) from the top, clockwise.
        { "fan at 45°", RendererCheckScene.RadialSquare + new Vector2(80, 80), true },
        { "fan at 100°", RendererCheckScene.RadialSquare + new Vector2(110, -20), true },
        { "fan at 131°", RendererCheckScene.RadialSquare + new Vector2(80, -70), false },
        { "fan at 225°", RendererCheckScene.RadialSquare + new Vector2(-70, -70), false },
        { "fan at 315°", RendererCheckScene.RadialSquare + new Vector2(-70, 70), false },
        // The scroll view clips its content.
        { "square beyond the scroll view", RendererCheckScene.ScrollView + RendererCheckScene.HiddenSquareOffset, false },
    };

    [SkippableTheory]
    [MemberData(nameof(Shapes))]
    public void The_renderer_fills_and_clips_plain_shapes_where_they_belong(string where, Vector2 at, bool painted)
    {
        var image = _run.Image ?? throw new SkipException(_run.NoWindow);

        var colour = image.At(at);

        Assert.True(Screenshot.Near(colour, painted ? RendererCheckScene.Paint : RendererCheckScene.Backdrop), $"{where}: {colour}");
    }

    [SkippableFact]
    public void The_renderer_fades_groups_shows_scroll_content_and_draws_text()
    {
        var image = _run.Image ?? throw new SkipException(_run.NoWindow);

        // White at half opacity over the backdrop.
        var b = RendererCheckScene.Backdrop;
        var half = new Color((byte)((255 + b.R) / 2), (byte)((255 + b.G) / 2), (byte)((255 + b.B) / 2));
        Assert.True(Screenshot.Near(image.At(RendererCheckScene.FadedRect), half), $"faded rect: {image.At(RendererCheckScene.FadedRect)}");
        Assert.True(Screenshot.Near(image.At(RendererCheckScene.ScrollView + RendererCheckScene.FirstTileOffset), RendererCheckScene.TileColor));
        // "Centred" in white at 44 units: a few hundred white pixels in its line, none far to its sides.
        Assert.InRange(image.WhitePixels(new Vector2(0, -130), new Vector2(300, 60)), 300, 12000);
        Assert.Equal(0, image.WhitePixels(new Vector2(-400, -130), new Vector2(100, 40)));
    }

    /// <summary>One run of the check scene serves every assertion on it.</summary>
    public sealed class CheckRun : IDisposable
    {
        private readonly TempFolder _home = new("quorrin-desktop-");

        public CheckRun()
        {
            NoWindow = DesktopExecutable.WhyNoWindow();
            if (NoWindow is not null)
                return;
            var file = _home.File("check.png");
            var run = DesktopExecutable.RunWindowed(_home, "--scene", RendererCheckScene.NAME, "--frames", "10", "--fixed-dt", "--screenshot", file);
            Assert.True(run.ExitCode == 0, run.ToString());
            Image = new Screenshot(file);
        }

        public string? NoWindow { get; }
        public Screenshot? Image { get; }

        public void Dispose() => _home.Dispose();
    }
}
