/*
 * Checks that RunQueueFolder keeps its queue on disk: each Queue() call makes a new object over
 * the same "runs" folder, so a second one sees only what the first left in files.
 */
using Quorrin.Engine;
using Quorrin.Game.Run.Recording;
using Quorrin.Services.Storage;
using Quorrin.TestSupport;

namespace Quorrin.Services.Tests.Storage;

public sealed class RunQueueFolderTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private RunQueueFolder Queue() => new(Path.Combine(_folder.Path, "runs"), _log);

    [Fact]
    public void Runs_wait_in_the_order_they_were_won_across_starts_until_removed()
    {
        var first = Queue();
        var a = first.Add([1, 2, 3])!;
        var b = first.Add([4, 5])!;
        // Removing before the third Add checks that c still queues behind b once the front is
        // gone.
        first.Remove(a);
        var c = first.Add([6])!;

        var later = Queue().Waiting();

        Assert.Equal([b, c], later.Select(w => w.Id));
        Assert.Equal([4, 5], later[0].Bytes);
    }

    [Fact]
    public void Past_the_bound_the_oldest_run_goes_and_a_file_larger_than_any_run_is_removed_unread()
    {
        var queue = Queue();
        // Two runs over the bound, so the runs for i = 0 and i = 1 must go, matching Skip(2)
        // below.
        var ids = Enumerable.Range(0, RunQueueFolder.MAX_RUNS + 2).Select(i => queue.Add([(byte)i])!).ToList();
        // One byte over the limit, written directly because it must not pass through Add.
        File.WriteAllBytes(Path.Combine(_folder.Path, "runs", "9999999999.qrun"), new byte[RunRecordFormat.MAX_BYTES + 1]);

        var waiting = Queue().Waiting();

        Assert.Equal(ids.Skip(2), waiting.Select(w => w.Id));
        Assert.False(File.Exists(Path.Combine(_folder.Path, "runs", "9999999999.qrun")));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning);
    }
}
