using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests;

/// <summary>The window on a screen of doubled pixels: as big to the eye as on any screen, and drawn at every pixel.</summary>
[Collection(WindowCollection.NAME)]
public sealed class HighDpiWindowTests
{
    [SkippableFact]
    public void On_a_doubled_screen_a_new_window_opens_at_twice_the_pixels_and_its_screenshot_holds_them_all()
    {
        Skip.IfNot(DesktopExecutable.CanRunOnADoubledScreen(out var why), why);
        using var home = new TempFolder("quorrin-desktop-");

        var run = DesktopExecutable.RunOnDoubledScreen(home, "--frames", "5", "--window-screenshot", home.File("window.png"));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Matches(@"Window: 1080 × 1920 at \(-?\d+, -?\d+\); content scale 2\.", run.Output);
        var shot = new Screenshot(home.File("window.png"));
        Assert.Equal((1080, 1920), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 1000, "the window screenshot is not the drawn menu");
    }
}
