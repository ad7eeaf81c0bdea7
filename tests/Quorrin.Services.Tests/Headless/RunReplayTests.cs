/*
 * Flies recorded runs a second time and checks that the end and the score match the first flight.
 * One test saves 24 runs as files and has a child process replay the folder, so nothing in this
 * process's memory can help. The other replays here after a different run, so state left behind by
 * that run would show.
 */
using System.Diagnostics;
using Quorrin.Engine;
using Quorrin.Game.Run.Recording;
using Quorrin.ReplayChild;
using Quorrin.Services.Headless;
using Quorrin.TestSupport;

namespace Quorrin.Services.Tests.Headless;

public sealed class RunReplayTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Runs_flown_again_in_another_process_end_as_they_did_with_the_same_score()
    {
        // Flown in turn in this process, as a game flies its runs one after another; flown again in a fresh one.
        var flights = Enumerable.Range(0, 24).Select(RecordedFlights.Fly).ToList();
        // The four-digit names, 0000 to 0023, sort as text in flight order, and the comparison
        // below expects the child's lines in that order.
        for (var i = 0; i < flights.Count; i++)
            File.WriteAllBytes(Path.Combine(_folder.Path, $"{i:D4}.qrun"), RunRecordFormat.Write(flights[i].Run));

        var lines = RunChild(_folder.Path);

        Assert.Equal(flights.Select((f, i) => $"{i:D4}.qrun {f.End} {f.Score}"), lines);
        // The set means something only when it holds both ends.
        Assert.Contains(flights, f => f.End == RunEnd.Won);
        Assert.Contains(flights, f => f.End == RunEnd.Died);
    }

    [Fact]
    public void A_run_flown_again_in_the_same_process_after_others_ends_the_same()
    {
        var resources = new FileResources(FileResources.DefaultRoot, new MemoryLog());
        var flight = RecordedFlights.Fly(5);
        // This run's result is dropped; it is flown only to leave behind any state that could
        // disturb the next one.
        RunReplay.Fly(RecordedFlights.Fly(6).Run, resources);

        // Writing and reading the run first puts the record format under test too: a field lost
        // there could change the flight.
        var again = RunReplay.Fly(RunRecordFormat.Read(RunRecordFormat.Write(flight.Run)), resources);

        Assert.Equal((flight.End, flight.Score), (again.End, again.Score));
    }

    private static List<string> RunChild(string folder)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Quorrin.ReplayChild.dll"));
        start.ArgumentList.Add(folder);
        using var child = Process.Start(start)!;
        // Both streams are read while the child runs. If one were left unread, its pipe could fill
        // up and block the child until the wait below times out.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(3)), "the replaying process did not finish");
        Assert.True(child.ExitCode == 0, errors.Result);
        return output.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
    }
}
