/*
 * Runs the game twice through the same tour of panels, once over the busy screen and once over
 * black, and compares the stills pixel by pixel. Tour starts the executable and turns the stop
 * lines it prints into Stop records, each tied to the still of the frame it names. The test pairs
 * the two lists by position, and Compare counts the pixels that differ within the box reported by
 * the busy run. See-through panels are gathered and reported together at the end.
 */
using System.Text.RegularExpressions;
using Quorrin.Desktop.Diagnostics;
using Quorrin.Desktop.Tests.Support;
using StbImageSharp;

namespace Quorrin.Desktop.Tests;

/// <summary>Every panel hides what it opens over: inside its box it looks the same over the busy screen as over plain black.</summary>
[Collection(WindowCollection.NAME)]
public sealed partial class PanelOpacityTests
{
    [SkippableFact]
    public void Every_panel_looks_the_same_over_the_screen_it_opens_on_as_over_plain_black()
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        // A home each: the tour's first run must not change what the second opens on.
        using var busyHome = new TempFolder("quorrin-desktop-");
        using var blackHome = new TempFolder("quorrin-desktop-");

        var busy = Tour(busyHome, PanelTourScene.NAME);
        var black = Tour(blackHome, PanelTourScene.OVER_BLACK_NAME);

        // Zip stops silently at the shorter list, so the counts and names are checked first;
        // otherwise a tour that ended early could pass.
        Assert.Equal(PanelTourScene.Stops, busy.Count);
        Assert.Equal(busy.Select(s => s.Name), black.Select(s => s.Name));
        var seeThrough = new List<string>();
        foreach (var (stop, over) in busy.Zip(black))
        {
            var (a, b) = (Load(stop.Still), Load(over.Still));
            var (differing, compared) = Compare(a, b, stop);
            Assert.True(compared > 10_000, $"{stop.Name}: its box holds too few pixels to compare ({compared})");
            // The busy screen must show beside the box, or the comparison proves nothing.
            Assert.True(Differ(a, b, stop.X0 - 4, (stop.Y0 + stop.Y1) / 2) || Differ(a, b, stop.X1 + 4, (stop.Y0 + stop.Y1) / 2)
                || Differ(a, b, (stop.X0 + stop.X1) / 2, stop.Y0 - 4) || Differ(a, b, (stop.X0 + stop.X1) / 2, stop.Y1 + 4),
                $"{stop.Name}: the screen under the panel is not drawn");
            if (differing > 0)
                seeThrough.Add($"{stop.Name}: {differing} of {compared} pixels show what is behind");
        }
        Assert.True(seeThrough.Count == 0, string.Join("\n", seeThrough));
    }

    private sealed record Stop(string Name, string Still, int X0, int Y0, int X1, int Y1, int Corner);

    private static List<Stop> Tour(TempFolder home, string scene)
    {
        var shots = Directory.CreateDirectory(home.File(scene)).FullName;
        // The run lasts one step longer than the stops need: 3 stops of 10 frames would give 40
        // frames.
        var run = DesktopExecutable.RunWindowed(home, "--scene", scene, "--fixed-dt", "--uncapped", "--tester-tools", "--Orvelle:AccountComponent=Orvelle",
            "--screenshot", Path.Combine(shots, "stop.png"), "--screenshot-every", PanelTourScene.STEP_FRAMES.ToString(),
            "--frames", ((PanelTourScene.Stops + 1) * PanelTourScene.STEP_FRAMES).ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        // The frame is padded to five digits to match the screenshot's file name: frame 120 is
        // looked for in stop-00120.png.
        return StopLine().Matches(run.Output).Select(m => new Stop(m.Groups["name"].Value,
            Path.Combine(shots, $"stop-{int.Parse(m.Groups["frame"].Value):D5}.png"),
            int.Parse(m.Groups["x0"].Value), int.Parse(m.Groups["y0"].Value), int.Parse(m.Groups["x1"].Value), int.Parse(m.Groups["y1"].Value),
            int.Parse(m.Groups["corner"].Value))).ToList();
    }

    [GeneratedRegex(@"Panel tour: stop \d+ at frame (?<frame>\d+) (?<name>\S+) box (?<x0>-?\d+) (?<y0>-?\d+) (?<x1>-?\d+) (?<y1>-?\d+) corner (?<corner>\d+)")]
    private static partial Regex StopLine();

    /// <summary>
    /// Four bytes a pixel are asked for whatever the file holds, because Differ steps through the
    /// data by four.
    /// </summary>
    private static ImageResult Load(string file) => ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);

    // Inside the box, past its soft rim and its rounded corners, every pixel is to match.
    private static (int Differing, int Compared) Compare(ImageResult a, ImageResult b, Stop stop)
    {
        // Integer division: a corner of 40 leaves a rim of 5, while a corner of 8 would leave 1
        // and is raised to 2.
        var rim = Math.Max(2, stop.Corner / 8);
        var (differing, compared) = (0, 0);
        // The bounds are cut to the picture, so a box that hangs off the screen is compared only
        // where it can be seen.
        for (var y = Math.Max(0, stop.Y0 + rim); y < Math.Min(a.Height, stop.Y1 - rim); y++)
            for (var x = Math.Max(0, stop.X0 + rim); x < Math.Min(a.Width, stop.X1 - rim); x++)
            {
                // Whole corner squares are left out, not just the arc: for a box from 100 to 500
                // with corner 40, columns below 140 or from 460 on are skipped in the corner rows.
                var inCornerColumn = x < stop.X0 + stop.Corner || x >= stop.X1 - stop.Corner;
                var inCornerRow = y < stop.Y0 + stop.Corner || y >= stop.Y1 - stop.Corner;
                if (inCornerColumn && inCornerRow)
                    continue;
                compared++;
                if (Differ(a, b, x, y))
                    differing++;
            }
        return (differing, compared);
    }

    /// <summary>
    /// Clamping lets the caller look 4 pixels outside a box that touches the picture's edge; the
    /// edge pixel is then read. Alpha is not compared, and the index uses the first picture's
    /// width, so both must have the same size.
    /// </summary>
    private static bool Differ(ImageResult a, ImageResult b, int x, int y)
    {
        (x, y) = (Math.Clamp(x, 0, a.Width - 1), Math.Clamp(y, 0, a.Height - 1));
        var i = (y * a.Width + x) * 4;
        return a.Data[i] != b.Data[i] || a.Data[i + 1] != b.Data[i + 1] || a.Data[i + 2] != b.Data[i + 2];
    }
}
