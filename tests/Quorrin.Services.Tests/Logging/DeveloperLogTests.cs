using System.Runtime.Versioning;
using System.Text.RegularExpressions;
using Quorrin.Engine;
using Quorrin.Services.Logging;

namespace Quorrin.Services.Tests.Logging;

public sealed partial class DeveloperLogTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly StringWriter _stdout = new();
    private readonly StringWriter _stderr = new();

    public void Dispose() => _folder.Dispose();

    private string LogFile => _folder.File(DeveloperLog.FILE_NAME);

    [GeneratedRegex(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(INFO|WARN|ERROR)\] ")]
    private static partial Regex LinePattern();

    [Theory]
    [InlineData(LogLevel.Info, "INFO", false)]
    [InlineData(LogLevel.Warning, "WARN", true)]
    [InlineData(LogLevel.Error, "ERROR", true)]
    public void A_line_carries_time_and_level_to_the_file_and_the_right_console_stream(LogLevel level, string label, bool toStderr)
    {
        using (var log = new DeveloperLog(_folder.Path, _stdout, _stderr))
            log.Write(level, "Got PlayFabID: 1234");

        var line = Assert.Single(File.ReadAllLines(LogFile));
        Assert.Matches(LinePattern(), line);
        Assert.EndsWith($"[{label}] Got PlayFabID: 1234", line);
        Assert.Equal(toStderr ? "" : line + Environment.NewLine, _stdout.ToString());
        Assert.Equal(toStderr ? line + Environment.NewLine : "", _stderr.ToString());
    }

    [Fact]
    public void Each_run_starts_a_new_file_and_keeps_the_previous_one()
    {
        File.WriteAllText(_folder.File(DeveloperLog.PREVIOUS_FILE_NAME), "two runs ago\n");
        File.WriteAllText(LogFile, "last run\n");

        using (var log = new DeveloperLog(_folder.Path, _stdout, _stderr))
            log.Info("this run");

        Assert.Equal("last run\n", File.ReadAllText(_folder.File(DeveloperLog.PREVIOUS_FILE_NAME)));
        Assert.EndsWith("this run", Assert.Single(File.ReadAllLines(LogFile)));
    }

    [Fact]
    public void A_message_with_line_breaks_cannot_pose_as_further_entries()
    {
        using (var log = new DeveloperLog(_folder.Path, _stdout, _stderr))
            log.Error("Email or Password isn't correct first\n2026-01-01T00:00:00.000Z [INFO] forged\r\nend");

        var lines = File.ReadAllLines(LogFile);
        Assert.Equal(3, lines.Length);
        Assert.Single(lines, l => LinePattern().IsMatch(l));
        Assert.All(lines.Skip(1), l => Assert.StartsWith("    ", l));
    }

    [Fact]
    public void Lines_from_many_threads_stay_whole()
    {
        using (var log = new DeveloperLog(_folder.Path, TextWriter.Null, TextWriter.Null))
            Parallel.For(0, 8, t => { for (var i = 0; i < 500; i++) log.Info($"thread {t} line {i}"); });

        var lines = File.ReadAllLines(LogFile);
        Assert.Equal(4000, lines.Length);
        Assert.All(lines, l => Assert.Matches(LinePattern().ToString() + @"thread \d line \d+$", l));
    }

    [Fact]
    public void A_state_folder_that_cannot_be_made_leaves_the_console_with_one_warning()
    {
        var blocker = _folder.File("state");
        File.WriteAllText(blocker, "a file, not a folder");

        using var log = new DeveloperLog(blocker, _stdout, _stderr);
        log.Info("Login: a@b.c");
        log.Error("Failed to Login With Facebook");

        Assert.Contains("Login: a@b.c", _stdout.ToString());
        var errors = _stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, errors.Length);
        Assert.Contains("[WARN] Developer log: cannot open", errors[0]);
        Assert.Contains("Failed to Login With Facebook", errors[1]);
    }

    [Fact]
    public void A_failing_file_write_degrades_to_the_console_with_one_warning()
    {
        using var log = new DeveloperLog(new FailingStream(), "/nowhere/quorrin.log", _stdout, _stderr);
        log.Info("first");
        log.Info("second");
        log.Warning("third");

        Assert.Contains("first", _stdout.ToString());
        Assert.Contains("second", _stdout.ToString());
        Assert.Single(_stderr.ToString().Split('\n'), l => l.Contains("Developer log: cannot write /nowhere/quorrin.log"));
        Assert.Contains("third", _stderr.ToString());
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void The_file_is_readable_by_its_owner_only()
    {
        using (var log = new DeveloperLog(_folder.Path, _stdout, _stderr))
            log.Info("Login: a@b.c");
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(LogFile));
    }

    /// <summary>A disk that fills up at once.</summary>
    private sealed class FailingStream : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }
}
