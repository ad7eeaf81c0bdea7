/*
 * Each test starts the executable through DesktopExecutable in a temporary home, waits for it to
 * end, and judges it by its exit code, its output and, for the played level, a screenshot. Where
 * no window can be shown the tests are skipped, not failed.
 */
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests;

/// <summary>The real executable, in a real (or virtual) window: it starts, plays, draws and exits cleanly.</summary>
[Collection(WindowCollection.NAME)]
public sealed class WindowSmokeTests
{
    [SkippableFact]
    public void A_held_pointer_plays_the_first_level_and_the_last_frame_is_drawn()
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");
        var screenshot = home.File("game.png");

        // The pointer is released at 150, inside the run of 180 frames, so the whole press is
        // played before the last frame is captured.
        var run = DesktopExecutable.RunWindowed(home,
            "--scene", "Game", "--input", "20:down@540,1200;60:move@380,1100;150:up",
            "--frames", "180", "--fixed-dt", "--screenshot", screenshot);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Curent Level: 1", run.Output);
        Assert.Contains("First frame drawn", run.Output);
        Assert.Contains("Quorrin closed after 180 frames.", run.Output);
        var image = new Screenshot(screenshot);
        // This is the canvas's size, not the window's: the virtual screen is only 1024 pixels
        // high.
        Assert.Equal((1080, 1920), (image.Width, image.Height));
        // A scene of pictures has thousands of colours; a blank or single-colour frame has a handful.
        Assert.True(image.DistinctColours() > 1000, $"only {image.DistinctColours()} colours in the frame");
    }


    [SkippableFact]
    public void An_unknown_scene_is_reported_and_the_run_fails()
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");

        var run = DesktopExecutable.RunWindowed(home, "--scene", "Nowhere", "--frames", "5");

        // The exact code is checked, so a crash that ends with another code fails too.
        Assert.True(run.ExitCode == 64, run.ToString());
        Assert.Contains("Scene 'Nowhere' is not registered.", run.Errors);
    }
}
