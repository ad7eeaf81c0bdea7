/*
 * Keeps the unit file quoted in the deploy page equal to the packaged one, reading both from the
 * repository root found above the test's output folder.
 */
namespace Quorrin.Release.Tests;

public sealed class DeployPageTests
{
    [Fact]
    public void The_deploy_page_shows_the_unit_file_the_server_release_ships()
    {
        var root = RepositoryRoot();
        var unit = File.ReadAllText(Path.Combine(root, "packaging", "server", "quorrin-server.service")).Replace("\r\n", "\n");
        var page = File.ReadAllText(Path.Combine(root, "docs", "DEPLOY.md")).Replace("\r\n", "\n");

        // The closing fence follows the unit directly, so the file must end with a newline for the
        // fence to stand alone.
        Assert.Contains("```ini\n" + unit + "```", page);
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
