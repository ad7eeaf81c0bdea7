using System.Globalization;
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests.Rendering;

/// <summary>
/// What the real executable fills per frame, read from its frame log: a software renderer's cost follows it,
/// so every screen stays under two window-sized layers (a background and what lies on it). The dims laid over
/// a whole screen (the first run's hint, the game over panel's over the crash flash) cost no layer of their own.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class DrawnAreaTests
{
    public static TheoryData<string, string, bool, string?, int, int, double> Screens => new()
    {
        // screen, scene, returning player, pointer script, frames, first frame measured, most layers
        { "menu", "Start", true, null, 90, 31, 1.6 },
        { "run", "Game", true, null, 90, 31, 1.6 },
        { "first run, its hint dimming the screen", "Game", false, null, 90, 31, 1.6 },
        // Steered into the left wall at once: the crash, its flash, then the panel over a dim from frame 180 or so.
        { "game over", "Game", true, "30:down@20,1500", 260, 200, 1.9 },
    };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void A_screen_fills_its_window_less_than_twice_over(string screen, string scene, bool returning, string? input, int frames, int first, double most)
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");
        var log = home.File("frames.tsv");
        Directory.CreateDirectory(home.File("data"));
        if (returning)
            File.WriteAllText(home.File("data/progress.json"),
                """{"format": "quorrin-progress", "version": 1, "entries": {"tutorial_complete": {"type": "int", "value": 1}}}""");
        string[] args = ["--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--fixed-dt", "--uncapped", "--frame-log", log];

        var run = DesktopExecutable.RunWindowed(home, input is null ? args : [.. args, "--input", input]);

        Assert.True(run.ExitCode == 0, $"{screen}: {run}");
        var lines = File.ReadAllLines(log);
        var column = Array.IndexOf(lines[0].Split('\t'), "layers");
        Assert.True(column >= 0, $"no drawn area in the frame log: {lines[0]}");
        // The first frames still wait for the font and pictures.
        var layers = lines.Skip(first).Select(l => double.Parse(l.Split('\t')[column], CultureInfo.InvariantCulture)).ToArray();
        Assert.NotEmpty(layers);
        Assert.All(layers, l => Assert.InRange(l, 1.0, most));
    }
}
