using System.Collections.Concurrent;
using System.Diagnostics;
using Quorrin.Engine;
using Quorrin.Game.Run.Recording;
using Quorrin.Services.Headless;

namespace Quorrin.Backend.Runs;

/// <summary>A run flown again and how long its worker took (the flight never waits on anything, so this is its processor time on an idle machine).</summary>
internal sealed record RunVerdict(RunFlight Flight, bool Wins, TimeSpan Took);

/// <summary>
/// Flies runs again on threads of its own, never on a request thread: a call waits for its run's turn without holding
/// a thread. Each worker keeps its own copy of the game's resources (their templates and copies are not shared between
/// games) and its own run state. A full queue refuses at once rather than letting the wait grow.
/// </summary>
internal sealed class RunVerifier : IDisposable
{
    private readonly BlockingCollection<(RunRecord Run, TaskCompletionSource<RunVerdict> Done)> _queue;
    private readonly List<Thread> _workers = new();
    private readonly ILogger<RunVerifier> _log;

    public RunVerifier(BackendOptions options, ILogger<RunVerifier> log)
    {
        _log = log;
        _queue = new(Math.Max(1, options.Runs.MaxQueued));
        var workers = options.Runs.Workers > 0 ? options.Runs.Workers : Math.Max(1, Environment.ProcessorCount / 2);
        for (var i = 0; i < workers; i++)
        {
            var thread = new Thread(Work) { IsBackground = true, Name = $"run verifier {i + 1}", Priority = ThreadPriority.BelowNormal };
            _workers.Add(thread);
            thread.Start();
        }
    }

    /// <summary>The run's verdict; null when the queue is full.</summary>
    public Task<RunVerdict>? TryVerify(RunRecord run)
    {
        var done = new TaskCompletionSource<RunVerdict>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _queue.TryAdd((run, done)) ? done.Task : null;
    }

    private void Work()
    {
        var log = new MemoryLog();
        var resources = new FileResources(FileResources.DefaultRoot, log);
        foreach (var (run, done) in _queue.GetConsumingEnumerable())
        {
            var clock = Stopwatch.StartNew();
            try
            {
                var flight = RunReplay.Fly(run, resources);
                done.SetResult(new RunVerdict(flight, flight.Wins(run), clock.Elapsed));
            }
            catch (Exception e)
            {
                _log.LogError(e, "Flying a run of level {Level} again failed", run.Level);
                done.SetException(e);
            }
        }
    }

    public void Dispose() => _queue.CompleteAdding();
}
