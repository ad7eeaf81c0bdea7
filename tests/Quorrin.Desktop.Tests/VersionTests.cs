/*
 * Starts the executable with --version and no display variables, then compares what it prints with
 * the Version element in the build properties, so the number is not written down again here.
 */
using System.Xml.Linq;
using Quorrin.Desktop.Tests.Support;

namespace Quorrin.Desktop.Tests;

public sealed class VersionTests
{
    [Fact]
    public void The_version_option_prints_the_one_version_number_and_needs_no_display()
    {
        using var home = new TempFolder("quorrin-desktop-");

        var run = DesktopExecutable.RunWithoutDisplay(home, "--version");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal("Quorrin " + VersionInBuildProps(), run.Output.Trim());
        Assert.Equal("", run.Errors);
    }

    private static string VersionInBuildProps()
    {
        // Walks up from the test's output folder, and the nearest file wins. Single throws unless
        // it holds exactly one Version element.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var props = Path.Combine(dir.FullName, "Directory.Build.props");
            if (File.Exists(props))
                return XDocument.Load(props).Descendants("Version").Single().Value;
        }
        throw new InvalidOperationException("Directory.Build.props is not above " + AppContext.BaseDirectory);
    }
}
