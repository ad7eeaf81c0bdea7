/*
 * Starts the real game on a screen with content scale 2 and checks where its window lands, from
 * the line it prints or logs. One test opens a new window and also counts the pixels and colours
 * of its screenshot. The other writes a placement file before the start, then reads both the log
 * and the file saved on closing. Both are skipped where such a screen cannot be had.
 */
using System.Text.Json;
using Quorrin.Desktop.Platform;
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests.Platform;

/// <summary>The window on a screen of doubled pixels: as big to the eye as on any screen, drawn at every pixel, and wholly on the screen.</summary>
[Collection(WindowCollection.NAME)]
public sealed class HighDpiWindowTests
{
    /// <summary>
    /// The place is half of what the 1080 × 1920 window leaves free: (2560 - 1080) / 2 = 740 and
    /// (2048 - 1920) / 2 = 64; on the larger screen 1380 and 120.
    /// </summary>
    [SkippableTheory]
    // screen → where the doubled window lands: centred
    [InlineData(2560, 2048, 740, 64)]
    [InlineData(3840, 2160, 1380, 120)]
    public void On_a_doubled_screen_a_new_window_opens_centred_at_twice_the_pixels_and_its_screenshot_holds_them_all(
        int screenWidth, int screenHeight, int x, int y)
    {
        Skip.IfNot(DesktopExecutable.CanRunOnADoubledScreen(out var why), why);
        using var home = new TempFolder("quorrin-desktop-");

        var run = DesktopExecutable.RunOnDoubledScreen(home, (screenWidth, screenHeight), "--frames", "5", "--window-screenshot", home.File("window.png"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains($"Window: 1080 × 1920 at ({x}, {y}); content scale 2.", run.Output);
        var shot = new Screenshot(home.File("window.png"));
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 1000, "the window screenshot is not the drawn menu");
    }

    [SkippableFact]
    public void A_saved_place_that_hangs_off_a_doubled_screen_is_moved_onto_it_and_saved_there()
    {
        Skip.IfNot(DesktopExecutable.CanRunOnADoubledScreen(out var why), why);
        using var home = new TempFolder("quorrin-desktop-");
        // What earlier builds saved: the 540 × 960 window's centred place, kept after it was doubled.
        Directory.CreateDirectory(home.File("config"));
        // Across, 1650 + 1080 = 2730 fits into 3840 and is kept. Down, 600 + 1920 = 2520 passes
        // 2160, so the window has to move up to 2160 - 1920 = 240.
        File.WriteAllText(home.File("config/" + WindowPlacementStore.FILE_NAME),
            JsonSerializer.Serialize(new WindowPlacement(1650, 600, 1080, 1920, Fullscreen: false)));

        var run = DesktopExecutable.OpenAndCloseOnDoubledScreen(home, (3840, 2160), home.File("game.log"));

        Assert.True(run.ExitCode == 0 && run.Output.Contains("exit 0"), run + File.ReadAllText(home.File("game.log")));
        Assert.Contains("Window: 1080 × 1920 at (1650, 240); content scale 2.", File.ReadAllText(home.File("game.log")));
        var saved = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(home.File("config/" + WindowPlacementStore.FILE_NAME)));
        Assert.Equal(new WindowPlacement(1650, 240, 1080, 1920, Fullscreen: false), saved);
    }
}
