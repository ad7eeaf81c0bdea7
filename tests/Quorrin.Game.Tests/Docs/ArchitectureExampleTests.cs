using System.Numerics;
using Quorrin.Game.Run;
using Quorrin.Services.Headless;

namespace Quorrin.Game.Tests.Docs;

/// <summary>
/// docs/ARCHITECTURE.md shows a newcomer how to test a run headless; the code it shows is the region
/// below, so the page cannot drift from something that compiles and passes.
/// </summary>
public class ArchitectureExampleTests
{
    private const string START = "// page example: start";
    private const string END = "// page example: end";

    [Fact]
    public void A_held_pointer_flies_the_rocket_through_the_first_astronauts()
    {
        // page example: start
        using var game = HeadlessGame.StartIn("Game");      // in-memory saves, silent audio, local services
        game.Host.HoldDuring(1, 120, new Vector2(540, 600)); // pointer held at a canvas point for frames 1..120
        game.Host.Step(120);                                 // or StepSeconds / StepUntil
        Assert.Equal(1, Params.currentScore);
        // page example: end
    }

    [Fact]
    public void The_page_shows_the_example_as_it_stands_in_this_file()
    {
        var root = RepositoryRoot();
        var page = File.ReadAllText(Path.Combine(root, "docs", "ARCHITECTURE.md"));
        var source = File.ReadAllLines(Path.Combine(root, "tests", "Quorrin.Game.Tests", "Docs", "ArchitectureExampleTests.cs"));

        var first = Array.FindIndex(source, l => l.Trim() == START);
        var last = Array.FindIndex(source, l => l.Trim() == END);
        var example = source[(first + 1)..last].Select(l => l.Trim()).ToArray();

        Assert.NotEmpty(example);
        Assert.Contains(string.Join("\n", example), page.Replace("\r\n", "\n"));
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quorrin.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("The repository root (Quorrin.slnx) is not above " + AppContext.BaseDirectory);
    }
}
