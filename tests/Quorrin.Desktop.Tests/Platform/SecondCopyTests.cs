using System.Text;
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests.Platform;

/// <summary>Two copies of the game on one data folder: the second leaves it alone, and a killed first one frees it.</summary>
[Collection(WindowCollection.NAME)]
public sealed class SecondCopyTests
{
    [SkippableFact]
    public void A_second_copy_says_the_game_is_running_and_quits_and_a_killed_first_copy_frees_the_folder()
    {
        var noWindow = DesktopExecutable.WhyNoWindow();
        Skip.If(noWindow is not null, noWindow);
        using var home = new TempFolder("quorrin-desktop-");
        var firstOutput = new StringBuilder();
        using var first = DesktopExecutable.StartWindowed(home, firstOutput, "--scene", "Start", "--frames", "100000");
        try
        {
            Poll.Until(() => Said(firstOutput, "First frame drawn") || first.HasExited, between: () => Thread.Sleep(100), limit: TimeSpan.FromSeconds(60));
            Assert.True(Said(firstOutput, "First frame drawn"), firstOutput.ToString());

            var second = DesktopExecutable.RunWindowed(home, "--frames", "5", "--window-screenshot", home.File("notice.png"));

            Assert.True(second.ExitCode == 75, second.ToString());
            Assert.Contains("Quorrin is already running on the data folder", second.Errors);
            // It never opened the saves (the first copy keeps writing them, so their bytes prove nothing).
            Assert.DoesNotContain("Saved progress", second.Output + second.Errors);
            // The first copy's log was neither rotated nor written to.
            Assert.False(File.Exists(home.File("state/quorrin.1.log")));
            var notice = new Screenshot(home.File("notice.png"));
            Assert.True(notice.DistinctColours() > 3, "the notice window is blank");
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        var third = DesktopExecutable.RunWindowed(home, "--scene", "Start", "--frames", "5");
        Assert.True(third.ExitCode == 0, third.ToString());
    }

    private static bool Said(StringBuilder output, string text)
    {
        lock (output) return output.ToString().Contains(text);
    }
}
