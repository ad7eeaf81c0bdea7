/*
 * Starts the crash child as a separate process on one store file, kills it after a short delay,
 * then opens the same file here and compares it with what the workload would have written.
 * RunAndKill reports the batch the child resumed after and the last one it announced as saved, and
 * AssertCommittedState works out the batch on disk; both are held against the highest batch
 * confirmed so far. The rounds share the file, so each child starts from what the previous kill
 * left. The child must have exited before the store is opened here.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Quorrin.Engine;
using Quorrin.Services.Storage;
using Quorrin.StoreCrashChild;
using Xunit.Abstractions;

namespace Quorrin.Services.Tests.Storage;

/// <summary>
/// Kills a real process (SIGKILL) while it writes the store, over and over on one file, and
/// checks after each kill that the file holds a state the writer actually went through:
/// whole batches plus a prefix of the next one, never torn, never older than what Save() confirmed.
/// </summary>
public sealed class FilePrefsCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int ROUNDS = 36;
    /// <summary>
    /// On Unix .NET reports a process ended by a signal as 128 plus the signal number, here 137. A
    /// child that stopped by itself gives another code and fails the round.
    /// </summary>
    private const int KILLED_BY_SIGKILL = 128 + 9;
    private static readonly TimeSpan _startTimeout = TimeSpan.FromSeconds(60);

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_kill_at_any_moment_leaves_a_state_the_writer_committed()
    {
        var saveFile = _folder.File("progress.json");
        var random = new Random(1234);
        var confirmed = -1;
        var killedMidWrite = 0;

        for (var round = 0; round < ROUNDS; round++)
        {
            var (resumedAfter, saved) = RunAndKill(saveFile, writeDelayMs: round % 2 == 0 ? 1 : 25, killAfterMs: random.Next(0, 150));
            // The child itself loaded what the previous round left: never less than was confirmed.
            Assert.True(resumedAfter >= confirmed, $"round {round}: child resumed after batch {resumedAfter}, but {confirmed} was saved");
            // A child killed before its first save reports -1, which must not lower the bar: with
            // 12 confirmed, Max(12, -1) stays 12.
            confirmed = Math.Max(confirmed, saved);

            if (Directory.GetFiles(_folder.Path, "*.tmp").Length > 0) killedMidWrite++;
            var batch = AssertCommittedState(saveFile, round);
            // The file may be ahead of the confirmed batch, because the kill can fall after a
            // write but before its "saved" line is printed.
            Assert.True(batch >= confirmed, $"round {round}: file is at batch {batch}, but {confirmed} was saved");
        }

        Assert.True(confirmed > 0, "the child never got to save a batch");
        output.WriteLine($"{ROUNDS} kills, {killedMidWrite} of them during a write; last confirmed batch {confirmed}.");
    }

    private (int ResumedAfter, int LastSaved) RunAndKill(string saveFile, int writeDelayMs, int killAfterMs)
    {
        using var child = StartChild(saveFile, writeDelayMs);
        // The output handler adds lines from another thread while this one waits in TryTake, so
        // the collection has to be thread-safe and blocking.
        var lines = new BlockingCollection<string>();
        child.OutputDataReceived += (_, e) => { if (e.Data is not null) lines.Add(e.Data); };
        child.BeginOutputReadLine();
        // Error output is redirected too, so it has to be drained; a full pipe would block the
        // child.
        child.BeginErrorReadLine();

        if (!lines.TryTake(out var ready, _startTimeout) || !ready.StartsWith("ready ", StringComparison.Ordinal))
        {
            child.Kill();
            Assert.Fail($"child did not start: {ready ?? "(no output)"}");
        }

        Thread.Sleep(killAfterMs);
        child.Kill();
        // Without a timeout, WaitForExit also waits until the redirected output has been read to
        // its end, so the "saved" lines that got out before the kill are in the collection when
        // the maximum is taken.
        child.WaitForExit();
        Assert.Equal(KILLED_BY_SIGKILL, child.ExitCode);

        // "saved 7" is cut after six characters and parsed as 7. DefaultIfEmpty gives -1 when
        // nothing was saved, where Max alone would throw.
        var saved = lines.Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).Select(l => int.Parse(l[6..])).DefaultIfEmpty(-1).Max();
        return (int.Parse(ready![6..]), saved);
    }

    private static Process StartChild(string saveFile, int writeDelayMs)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorrin.StoreCrashChild.dll"));
        start.ArgumentList.Add(saveFile);
        start.ArgumentList.Add(writeDelayMs.ToString());
        return Process.Start(start)!;
    }

    /// <returns>The last whole batch in the file, -1 for none.</returns>
    private int AssertCommittedState(string saveFile, int round)
    {
        var log = new MemoryLog();
        Dictionary<string, object> state;
        using (var prefs = new FilePrefs(saveFile, log))
            state = Read(prefs);

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.corrupt-*"));

        var batch = state.TryGetValue(CrashWorkload.BATCH_KEY, out var b) ? (int)b : -1;
        var candidate = CrashWorkload.StateAfter(batch);
        var matches = SameState(candidate, state);
        var next = CrashWorkload.Batch(batch + 1);
        // Adds the next batch to the candidate one entry at a time and compares after each step.
        // The last entry is left out, since with it batch + 1 would be whole: a batch of 4 entries
        // allows prefixes of 0, 1, 2 or 3.
        for (var j = 0; j < next.Count - 1 && !matches; j++)
        {
            CrashWorkload.Apply(candidate, next[j]);
            matches = SameState(candidate, state);
        }
        Assert.True(matches, $"round {round}: the file at batch {batch} holds a state the writer never had: " +
                             string.Join(", ", state.Select(e => $"{e.Key}={Shorten(e.Value)}")));
        return batch;
    }

    private static Dictionary<string, object> Read(FilePrefs prefs)
    {
        var state = new Dictionary<string, object>();
        foreach (var key in CrashWorkload.Keys.Where(prefs.HasKey))
        {
            // The workload writes no negative numbers, so int.MinValue marks a string value.
            var number = prefs.GetInt(key, int.MinValue);
            state[key] = number != int.MinValue ? number : prefs.GetString(key);
        }
        return state;
    }

    /// <summary>
    /// Equal counts plus a match for each expected key rule out extra keys as well as missing ones.
    /// The values are boxed, so they are compared with Equals, not by reference.
    /// </summary>
    private static bool SameState(Dictionary<string, object> expected, Dictionary<string, object> actual) =>
        expected.Count == actual.Count && expected.All(e => actual.TryGetValue(e.Key, out var v) && v.Equals(e.Value));

    private static string Shorten(object value) => value is string { Length: > 20 } s ? s[..20] + "…" : value.ToString()!;
}
