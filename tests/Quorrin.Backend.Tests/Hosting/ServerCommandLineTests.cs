/*
 * Checks the server's command line in two ways. The first test starts the built program as a
 * separate process and looks at its exit code, its output and the folder it could have written to.
 * The second calls ServerCommandLine directly with arguments that should pass through to the
 * server.
 */
using System.Diagnostics;
using System.Reflection;
using Quorrin.Backend.Hosting;
using Quorrin.Backend.Tests.Support;

namespace Quorrin.Backend.Tests.Hosting;

/// <summary>The standalone program as an operator types it: help and version answer without serving, a typo is refused.</summary>
public sealed class ServerCommandLineTests
{
    /// <summary>
    /// Read from the same assembly the program is built from, so the expected version text follows
    /// the build.
    /// </summary>
    private static readonly string _version = typeof(BackendApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()!.InformationalVersion;

    /// <summary>
    /// Exit code 0 goes with an answer that was asked for, 2 with a mistake in the arguments. An
    /// option followed by another option counts as having no value, as in the row with "--db"
    /// before "--title-id".
    /// </summary>
    public static TheoryData<string[], int, string> Commands => new()
    {
        { ["--help"], 0, "Usage: Quorrin.Backend [options]" },
        // The help's own value is not taken from the option after it.
        { ["--help", "--urls", "http://127.0.0.1:1"], 0, "  --urls URLS" },
        { ["--version"], 0, "Quorrin.Backend " + _version + "\n" },
        { ["--ulrs", "http://127.0.0.1:1"], 2, "Unknown option '--ulrs'." },
        { ["--urls"], 2, "--urls needs a value: --urls URLS." },
        { ["--db", "--title-id", "A17F"], 2, "--db needs a value: --db PATH." },
        { ["serve"], 2, "Unexpected argument 'serve'." },
    };

    /// <summary>The built program in a home of its own; a server it starts by mistake is stopped after a while.</summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public async Task Answers_and_exits_without_serving_or_making_a_database(string[] args, int code, string expected)
    {
        using var home = DatabaseFolder.New();
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorrin.Backend.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        // Both variables that steer the default data folder point into the temporary home, and an
        // inherited database path is removed below. A database made by mistake would then land
        // where the last assertion looks.
        start.Environment["HOME"] = home.Path;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home.Path, "data");
        start.Environment.Remove("Backend__DatabasePath");
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If it filled a pipe that nobody reads, it
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(patience.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
        }

        // The streams are joined, so the test does not say which one carries the message.
        var said = (await output) + (await errors);
        Assert.True(process.HasExited && process.ExitCode == code, $"exit {(process.HasExited ? process.ExitCode : "none: it kept serving")}: {said}");
        Assert.Contains(expected, said.Replace("\r\n", "\n"));
        Assert.Empty(Directory.EnumerateFileSystemEntries(home.Path));
    }

    [Theory]
    [InlineData("--urls", "http://127.0.0.1:5080", "--db", "/tmp/b.db", "--title-id", "A17F")]
    [InlineData("--urls=http://127.0.0.1:5080", "--Backend:Storage=Postgres", "--Logging:LogLevel:Default", "Warning")]
    [InlineData("--seed-demo", "400", "--db", "/tmp/demo.db")]
    [InlineData("--hash-operator-key")]
    public void Options_and_settings_it_knows_go_on_to_the_server(params string[] args)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();

        // Null means there is nothing to answer and startup goes on. The rows cover values after a
        // space and after "=", and settings written with their full colon-separated key.
        Assert.Null(ServerCommandLine.Answer(args, output, errors));
        Assert.Equal("", output + errors.ToString());
    }
}
