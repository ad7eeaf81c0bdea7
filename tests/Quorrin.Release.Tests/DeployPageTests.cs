namespace Quorrin.Release.Tests;

public sealed class DeployPageTests
{
    private static string Read(params string[] path) => File.ReadAllText(Path.Combine([Repository.Root, .. path])).Replace("\r\n", "\n");

    [Fact]
    public void The_deploy_page_shows_the_unit_file_the_server_release_ships()
    {
        var unit = Read("packaging", "server", "quorrin-server.service");

        Assert.Contains("```ini\n" + unit + "```", Read("docs", "DEPLOY.md"));
    }

    /// <summary>CI walks the page's install steps; the server archive's README must give the same ones.</summary>
    [Fact]
    public void The_server_archives_readme_gives_the_install_steps_of_the_deploy_page()
    {
        var page = Read("docs", "DEPLOY.md");
        var start = page.IndexOf("```sh\n", page.IndexOf("Install it as root:", StringComparison.Ordinal), StringComparison.Ordinal);
        var steps = page[start..(page.IndexOf("```\n", start + 6, StringComparison.Ordinal) + 4)];

        Assert.Contains("systemctl enable --now quorrin-server", steps);
        Assert.Contains(steps, Read("packaging", "server", "README.md"));
    }
}
