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

    /// <summary>The nginx setups operators copy: the page's example and the one the bench measures and the script runs.</summary>
    public static TheoryData<string> NginxSetups => new() { "docs/DEPLOY.md", "bench/proxy/nginx-nodes.conf" };

    [Theory]
    [MemberData(nameof(NginxSetups))]
    public void The_nginx_setups_pass_the_nodes_503_on_and_keep_their_connections(string file)
    {
        var text = Read(file.Split('/'));
        if (file.EndsWith(".md", StringComparison.Ordinal))
        {
            var start = text.IndexOf("```nginx\n", StringComparison.Ordinal);
            text = text[start..text.IndexOf("```\n", start + 9, StringComparison.Ordinal)];
        }
        var retries = text.Split('\n').Where(line => line.Contains("proxy_next_upstream", StringComparison.Ordinal)).ToList();

        // An outage's 503 with Retry-After must reach the game; retried, it marks every node failed and nginx answers 502.
        Assert.NotEmpty(retries);
        Assert.All(retries, line => Assert.DoesNotContain("http_503", line, StringComparison.Ordinal));
        Assert.Matches(@"keepalive \d+;", text);
        Assert.Contains("proxy_http_version 1.1;", text);
        Assert.Contains("proxy_set_header Connection \"\";", text);
    }
}
