/*
 * Checks that a missing display is reported in one plain sentence. The first class starts the real
 * executable without a display and looks at its exit code and both output streams. The second
 * calls the display check directly, passing a lookup function in place of the process environment,
 * so each case can pick its own values.
 */
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests.Platform;

public sealed class NoDisplayTests
{
    [SkippableFact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_2()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "only X11 and Wayland systems name their display in the environment");
        using var home = new TempFolder("quorrin-desktop-");

        var run = DesktopExecutable.RunWithoutDisplay(home, "--scene", "Game", "--frames", "5");

        Assert.Equal(2, run.ExitCode);
        // Only the whitespace around the message is trimmed; a stack trace or a second line would
        // fail the comparison.
        Assert.Equal("Quorrin needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set.", run.Errors.Trim());
        Assert.Equal("", run.Output);
    }
}

public sealed class DisplayCheckTests
{
    /// <summary>
    /// An empty variable counts as unset, and a Wayland name alone is enough.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, null, "Quorrin needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set.")]
    [InlineData("", "", "Quorrin needs a display: neither DISPLAY nor WAYLAND_DISPLAY is set.")]
    [InlineData(null, "wayland-0", null)]
    public void The_environment_says_whether_there_is_a_display(string? x11, string? wayland, string? problem)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "only X11 and Wayland systems name their display in the environment");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = x11, ["WAYLAND_DISPLAY"] = wayland };

        Assert.Equal(problem, Quorrin.Desktop.Platform.DisplayCheck.Problem(name => environment.GetValueOrDefault(name)));
    }

    [SkippableFact]
    public void A_display_that_cannot_be_opened_is_named()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && System.Runtime.InteropServices.NativeLibrary.TryLoad("libX11.so.6", out _),
            "the X11 client library is needed to try a display");

        // Only DISPLAY gets a value, so the answer rests on trying to open that X display; the
        // test needs number 987 to have no server.
        var problem = Quorrin.Desktop.Platform.DisplayCheck.Problem(name => name == "DISPLAY" ? ":987" : null);

        Assert.Equal("Quorrin needs a display: the X display ':987' cannot be opened.", problem);
    }
}
