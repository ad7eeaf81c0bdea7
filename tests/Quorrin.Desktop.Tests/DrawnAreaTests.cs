using System.Globalization;
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests;

/// <summary>
/// What the real executable fills per frame, read from its frame log: a software renderer's cost follows it,
/// so the menu and a run stay under two window-sized layers (a background and what lies on it). The run is a
/// returning player's: the first run's hint dims the whole screen once more for its first five seconds.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class DrawnAreaTests
{
    [SkippableTheory]
    [InlineData("Start", 1.6)]
    [InlineData("Game", 1.6)]
    public void A_screen_fills_its_window_less_than_twice_over(string scene, double most)
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");
        var frames = home.File("frames.tsv");
        Directory.CreateDirectory(home.File("data"));
        File.WriteAllText(home.File("data/progress.json"),
            """{"format": "quorrin-progress", "version": 1, "entries": {"tutorial_complete": {"type": "int", "value": 1}}}""");

        var run = DesktopExecutable.RunWindowed(home, "--scene", scene, "--frames", "90", "--fixed-dt", "--uncapped", "--frame-log", frames);

        Assert.True(run.ExitCode == 0, run.ToString());
        var lines = File.ReadAllLines(frames);
        var column = Array.IndexOf(lines[0].Split('\t'), "layers");
        Assert.True(column >= 0, $"no drawn area in the frame log: {lines[0]}");
        // The first frames still wait for the font and pictures.
        var layers = lines.Skip(31).Select(l => double.Parse(l.Split('\t')[column], CultureInfo.InvariantCulture)).ToArray();
        Assert.All(layers, l => Assert.InRange(l, 1.0, most));
    }
}
