/*
 * Covers the file and network surroundings of the standalone server: database location and file
 * modes, the settings that ship with it, and the Host names it accepts. Some tests call the
 * deciding helpers directly with made-up settings or addresses, others start a real server and
 * look at its files or its answers. Tests of file modes return early on Windows, and the one for
 * the default path runs its checks only on Linux.
 */
using System.Text;
using Microsoft.Extensions.Configuration;
using Quorrin.Backend.Hosting;
using Quorrin.Backend.Security;
using Quorrin.Backend.Storage;
using Quorrin.Backend.Tests.Support;

namespace Quorrin.Backend.Tests.Hosting;

/// <summary>Where the standalone server keeps its database, who may read it, and which Host names it answers.</summary>
public sealed class ServerFilesAndHostsTests
{
    /// <summary>
    /// Mode 0600. The folder checks add the owner's execute bit, giving 0700, because a folder
    /// cannot be entered without it.
    /// </summary>
    private const UnixFileMode OWNER_FILE = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [Fact]
    public async Task The_database_and_its_journal_files_are_the_owners_alone_in_a_folder_of_the_owners()
    {
        if (OperatingSystem.IsWindows())
            return; // Windows has no file modes; its files take the access list of the user's folder.
        using var folder = DatabaseFolder.New();
        // Neither "data" nor "nested" exists yet, so the server has to create both, and both are
        // checked for their mode.
        var path = Path.Combine(folder.Path, "data", "nested", "backend.db");
        await using (var host = await EmbeddedBackend.StartAsync(new BackendOptions { TitleId = BackendServer.TITLE_ID, DatabasePath = path, PasswordIterations = 1000 }))
        {
            using var http = new HttpClient();
            // Registering a player makes the server write to the database, so the files are
            // checked after real use.
            var register = new StringContent($$"""{"TitleId":"{{BackendServer.TITLE_ID}}","Email":"{{BackendServer.NewEmail()}}","Password":"Secret123","RequireBothUsernameAndEmail":false}""", Encoding.UTF8, "application/json");
            Assert.True((await http.PostAsync(new Uri(host.BaseAddress, "/Client/RegisterPlayFabUser"), register)).IsSuccessStatusCode);

            Assert.Equal(OWNER_FILE | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
            Assert.Equal(OWNER_FILE | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.Combine(folder.Path, "data")));
            // The "-wal" and "-shm" files belong to SQLite's write-ahead log and normally vanish
            // when the last connection closes. The check therefore has to stay inside the block in
            // which the host is running.
            foreach (var file in new[] { path, path + "-wal", path + "-shm" })
                Assert.Equal(OWNER_FILE, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public void An_existing_database_that_others_may_read_is_reported_and_a_private_one_is_not()
    {
        if (OperatingSystem.IsWindows())
            return; // no file modes to report
        using var folder = DatabaseFolder.New();
        var path = folder.File("backend.db");
        File.WriteAllBytes(path, []);
        File.SetUnixFileMode(path, OWNER_FILE);
        File.WriteAllBytes(path + "-wal", []);
        // Mode 0644 on the journal alone, while the database itself is 0600. The journal holds
        // recently written data, so its mode counts as much.
        File.SetUnixFileMode(path + "-wal", OWNER_FILE | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Exactly one warning is expected, with the file name and the octal mode in it; the
        // private database adds none.
        var warning = Assert.Single(DatabaseFiles.Prepare(path));
        Assert.Contains("backend.db-wal", warning);
        Assert.Contains("0644", warning);

        File.SetUnixFileMode(path + "-wal", OWNER_FILE);
        // Once the journal is private the same call reports nothing, and the database keeps the
        // mode it had.
        Assert.Empty(DatabaseFiles.Prepare(path));
        Assert.Equal(OWNER_FILE, File.GetUnixFileMode(path));
    }

    /// <summary>
    /// A relative XDG_DATA_HOME is ignored as if it were unset, leaving the default below HOME. A
    /// path given in the settings wins over both variables.
    /// </summary>
    [Theory]
    [InlineData("/srv/xdg", "/home/ann", null, "/srv/xdg/quorrin-backend/backend.db")]
    [InlineData("relative/xdg", "/home/ann", null, "/home/ann/.local/share/quorrin-backend/backend.db")]
    [InlineData(null, "/home/ann", null, "/home/ann/.local/share/quorrin-backend/backend.db")]
    [InlineData(null, "/home/ann", "/var/lib/board.db", "/var/lib/board.db")]
    public void The_standalone_database_defaults_to_the_servers_data_folder_and_never_the_working_folder(string? xdg, string home, string? given, string expected)
    {
        if (!OperatingSystem.IsLinux())
            return; // the XDG layout is the Linux rule; other systems use their application-data folder
        var settings = new Dictionary<string, string?> { ["Backend:TitleId"] = "A17F" };
        if (given is not null)
            settings["Backend:DatabasePath"] = given;
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(settings).Build();
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        // The environment is passed in as a lookup function, so the test changes no real
        // variables. A variable missing from the dictionary reads as null.
        Assert.Equal(expected, BackendApp.StandaloneOptions(configuration, name => env.GetValueOrDefault(name)).DatabasePath);
    }

    [Fact]
    public void The_game_and_the_standalone_server_ship_one_title_id()
    {
        // A game pointed at a shared server must be served, not refused for another title.
        var server = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, "backend.settings.json")).Build();
        var game = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, "quorrin.settings.json")).Build();

        Assert.Equal(server["Backend:TitleId"], game["Backend:TitleId"]);
    }

    [Fact]
    public void The_shipped_settings_name_no_database_path_and_keep_the_level_statistics_rules()
    {
        var shipped = new ConfigurationBuilder().AddJsonFile(Path.Combine(AppContext.BaseDirectory, "backend.settings.json")).Build();
        // A path in the shipped file would override the default data folder for everyone who runs
        // the server with it.
        Assert.Null(shipped["Backend:DatabasePath"]);
        Assert.Equal("A17F", shipped["Backend:TitleId"]);
        // Single also requires that the shipped file defines exactly one statistic. An added one
        // fails here until the test is adapted.
        var level = Assert.Single(shipped.GetSection("Backend").Get<BackendOptions>()!.Statistics).Value;
        // The best value is kept, a post may raise it by at most 1, and two raises must be at
        // least two seconds apart.
        Assert.Equal((StatisticAggregation.Max, 1, TimeSpan.FromSeconds(2)), (level.Aggregation, level.MaxIncrease, level.MinRaiseInterval));
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080", "localhost,127.0.0.1,[::1]", false)]
    [InlineData("http://localhost:5000", "localhost,127.0.0.1,[::1]", false)]
    [InlineData("http://[::1]:0", "localhost,127.0.0.1,[::1]", false)]
    [InlineData("https://board.example.org:443", "board.example.org", false)]
    [InlineData("http://10.0.0.7:5080", "10.0.0.7", false)]
    [InlineData("http://10.0.0.7:5080;https://Board.Example.org", "10.0.0.7,board.example.org", false)]
    [InlineData("http://*:5080", "localhost,127.0.0.1,[::1]", true)]
    [InlineData("http://0.0.0.0:5080", "localhost,127.0.0.1,[::1]", true)]
    [InlineData("http://[::]:5080", "localhost,127.0.0.1,[::1]", true)]
    public void Without_a_setting_the_server_answers_to_the_names_it_listens_on(string urls, string expected, bool everywhere)
    {
        var (hosts, listensEverywhere) = HostAllowList.For(urls.Split(';'));
        Assert.Equal(everywhere, listensEverywhere);
        var names = expected.Split(',');
        // Compares only the leading names, in order. The machine's own name differs from one
        // computer to the next, so it is covered by the count alone.
        Assert.Equal(names, hosts.Take(names.Length));
        // Listening everywhere adds the machine's own name and nothing else.
        Assert.Equal(names.Length + (everywhere ? 1 : 0), hosts.Count);
    }

    /// <summary>
    /// Names are compared whole, so one that merely begins with the loopback address is refused. A
    /// configured list replaces the default names, which is why the loopback address itself gets
    /// 400 in the last row.
    /// </summary>
    [Theory]
    [InlineData(null, "evil.example", 400)]
    [InlineData(null, "127.0.0.1.nip.io", 400)]
    [InlineData(null, "localhost", 200)]
    [InlineData(null, "127.0.0.1", 200)]
    [InlineData("board.example.org", "board.example.org", 200)]
    [InlineData("board.example.org", "127.0.0.1", 400)]
    public async Task A_request_for_a_host_the_server_is_not_is_refused(string? allowed, string host, int status)
    {
        await using var server = await BackendServer.StartAsync(StorageKind.Sqlite, o => { if (allowed is not null) o.AllowedHosts = [allowed]; });
        using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(server.Host.BaseAddress, "/healthz"));
        // The connection still goes to the server's real address and only the header names another
        // host, with the true port, so the name alone decides the status.
        request.Headers.Host = $"{host}:{server.Host.BaseAddress.Port}";
        Assert.Equal(status, (int)(await server.Http.SendAsync(request)).StatusCode);
    }
}
