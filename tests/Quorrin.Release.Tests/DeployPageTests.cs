namespace Quorrin.Release.Tests;

public sealed class DeployPageTests
{
    [Fact]
    public void The_deploy_page_shows_the_unit_file_the_server_release_ships()
    {
        var root = Repository.Root;
        var unit = File.ReadAllText(Path.Combine(root, "packaging", "server", "quorrin-server.service")).Replace("\r\n", "\n");
        var page = File.ReadAllText(Path.Combine(root, "docs", "DEPLOY.md")).Replace("\r\n", "\n");

        Assert.Contains("```ini\n" + unit + "```", page);
    }
}
