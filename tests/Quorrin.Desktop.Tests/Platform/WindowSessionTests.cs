/*
 * Runs two scripted window sessions on one home folder and checks what the first leaves for the
 * second. The first must survive Esc, exit with 0 and save its placement; the second must open
 * from that file. The log of each session shows the size its window opened with.
 */
using System.Text.Json;
using Quorrin.Desktop.Platform;
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests.Platform;

/// <summary>A player's session with the window: Esc does not quit, the end of the session is orderly, the placement is remembered.</summary>
[Collection(WindowCollection.NAME)]
public sealed class WindowSessionTests
{
    [SkippableFact]
    public void The_window_keeps_its_place_across_runs_and_Esc_does_not_quit()
    {
        Skip.IfNot(DesktopExecutable.CanDriveAWindow(out var why), why);
        using var home = new TempFolder("quorrin-desktop-");

        var first = DesktopExecutable.RunWindowSession(home, home.File("first.log"));

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("alive after Esc", first.Output);
        Assert.Contains("exit 0", first.Output);
        Assert.Contains("Window: 540 × 960", File.ReadAllText(home.File("first.log")));
        var saved = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(Path.Combine(home.Path, "config", WindowPlacementStore.FILE_NAME)));
        // The window opened at 540 × 960, so these values can only be saved if the changes made
        // during the session were recorded.
        Assert.Equal(new WindowPlacement(30, 20, 600, 1000, Fullscreen: false), saved);

        var second = DesktopExecutable.RunWindowSession(home, home.File("second.log"));

        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains("Window: 600 × 1000 at (30, 20); content scale 1.", File.ReadAllText(home.File("second.log")));
    }
}
