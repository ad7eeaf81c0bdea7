using System.Globalization;
using System.Numerics;
using Quorrin.Desktop.Diagnostics;
using Quorrin.Desktop.Tests.Support;
using Quorrin.Engine;
using static Quorrin.Desktop.Diagnostics.RendererTintScene;

namespace Quorrin.Desktop.Tests.Rendering;

/// <summary>
/// Tints over the whole canvas cost no pass of their own over an opaque backdrop, yet the screen looks as
/// if each were drawn over what came before it: read back from the real executable's window.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class FullCanvasTintTests : IClassFixture<FullCanvasTintTests.TintRun>
{
    private readonly TintRun _run;

    public FullCanvasTintTests(TintRun run) => _run = run;

    public static TheoryData<string, Vector2, Color[]> Places => new()
    {
        // place, where, what is drawn there from the bottom up
        { "bare backdrop", Bare, [Backdrop, Flash, Dim, Haze] },
        { "square under every tint", UnderAll, [Backdrop, Paint, Flash, Dim, Haze] },
        { "translucent square under every tint", TranslucentUnderAll, [Backdrop, HalfWhite, Flash, Dim, Haze] },
        { "square between the runs", UnderHaze, [Backdrop, Paint, Haze] },
        { "square over every tint", OverAll, [Backdrop, Paint] },
    };

    [SkippableTheory]
    [MemberData(nameof(Places))]
    public void Each_place_looks_as_if_the_tints_after_it_were_drawn_over_it(string place, Vector2 at, Color[] stack)
    {
        var image = _run.Image ?? throw new SkipException(_run.NoWindow);
        var expected = (R: 0f, G: 0f, B: 0f);
        foreach (var layer in stack)
        {
            var a = layer.A / 255f;
            expected = (layer.R * a + expected.R * (1 - a), layer.G * a + expected.G * (1 - a), layer.B * a + expected.B * (1 - a));
        }
        var wanted = new Color((byte)MathF.Round(expected.R), (byte)MathF.Round(expected.G), (byte)MathF.Round(expected.B));

        var colour = image.At(at);

        Assert.True(Screenshot.Near(colour, wanted), $"{place}: {colour}, drawn one over the other {wanted}");
    }

    [SkippableFact]
    public void The_tints_fill_no_pixels_of_their_own()
    {
        Skip.If(_run.Image is null, _run.NoWindow);

        // The backdrop and five small squares; drawn as rects the tints would add two more layers.
        Assert.All(_run.Layers, l => Assert.InRange(l, 1.0, 1.2));
    }

    /// <summary>One run of the scene serves every assertion on it.</summary>
    public sealed class TintRun : IDisposable
    {
        private readonly TempFolder _home = new("quorrin-desktop-");

        public TintRun()
        {
            NoWindow = DesktopExecutable.WhyNoWindow();
            if (NoWindow is not null)
                return;
            var file = _home.File("tints.png");
            var log = _home.File("frames.tsv");
            var run = DesktopExecutable.RunWindowed(_home, "--scene", RendererTintScene.NAME, "--frames", "10", "--fixed-dt", "--screenshot", file, "--frame-log", log);
            Assert.True(run.ExitCode == 0, run.ToString());
            Image = new Screenshot(file);
            var lines = File.ReadAllLines(log);
            var column = Array.IndexOf(lines[0].Split('\t'), "layers");
            Layers = lines.Skip(1).Select(l => double.Parse(l.Split('\t')[column], CultureInfo.InvariantCulture)).ToArray();
        }

        public string? NoWindow { get; }
        public Screenshot? Image { get; }
        public double[] Layers { get; } = [];

        public void Dispose() => _home.Dispose();
    }
}
