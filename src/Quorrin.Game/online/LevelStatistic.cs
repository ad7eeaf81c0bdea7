using System.Text.Json;
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Game.Run.Recording;

namespace Quorrin.Game.Online;

/// <summary>
/// The leaderboard's statistic: the number of completed levels, posted while the client is logged in. The board
/// takes a level at most one above the value it holds, and one raise per interval; levels played without the
/// board (logged out, offline) leave the player further ahead, so a refused post catches up: it reads the board's
/// value and posts one step at a time, waiting out each interval, until the board holds the player's level.
/// With our own server (<see cref="GameConfig.SendsRuns"/>) a level goes only with the run that won it: the runs
/// wait in order and go one at a time to the server's function, which flies each again and raises the board by one
/// for each that wins a level above its value; a run it says came too soon is sent again after the wait it names.
/// All of it runs in callbacks and timers on the main thread; one catch-up runs at a time. It outlives scenes, so
/// each host puts one into the services.
/// </summary>
public sealed class LevelStatistic
{
    public const string NAME = "quorrin";

    /// <summary>The wait when the board asks for one without saying how long.</summary>
    private static readonly TimeSpan _defaultWait = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The longest wait the board's answer can ask for: one computed from a clock years off (a machine started in
    /// 2001) is past what a timer takes, and one from a clock set back is as long as it went back. The board says
    /// again if it is still too early.
    /// </summary>
    public static readonly TimeSpan LongestWait = TimeSpan.FromMinutes(1);

    private readonly ServiceRegistry _services;
    private readonly ILog _log;
    private readonly IMainThread _mainThread;
    private readonly TimeProvider _time;
    private int? _target;
    private Action? _posted;
    private ITimer? _wait;
    /// <summary>Whether the board refused the level and the posts are stepping up to it.</summary>
    private bool _catchingUp;
    /// <summary>Bumped when a catch-up ends, so answers and timers of an ended one are ignored.</summary>
    private int _run;

    /// <param name="services">Where the backend client is found at each call, as the game's backend components find it:
    /// a host may connect its client after putting this in (the desktop waits for its embedded server).</param>
    /// <param name="time">The clock of the waits between posts.</param>
    public LevelStatistic(ServiceRegistry services, ILog log, IMainThread mainThread, TimeProvider time)
    {
        _services = services;
        _log = log;
        _mainThread = mainThread;
        _time = time;
    }

    private IBackendClient Backend => _services.Get<IBackendClient>();

    public const string SUBMIT_LEVEL_RUN = "SubmitLevelRun";

    /// <summary>How many runs wait to be sent at most; past it the oldest goes, since one run raises the board by one whichever it is.</summary>
    public const int MAX_WAITING_RUNS = 50;

    /// <summary>A won run on its way to the board: its id in the <see cref="IRunQueue"/> (none when only in memory) and its bytes.</summary>
    private sealed record WaitingRun(string? Id, int Level, byte[] Bytes);

    private readonly Queue<WaitingRun> _runs = new();
    private bool _sending;
    /// <summary>Whether the runs left waiting by an earlier start of the game were read.</summary>
    private bool _readWaiting;

    /// <summary>Whether a post or a catch-up is under way.</summary>
    public bool IsPosting => _target is not null || _sending;

    /// <summary>Runs won and not yet taken by the board.</summary>
    public int WaitingRuns => _runs.Count;

    /// <summary>Whether levels go to the board with the runs that won them (our own server).</summary>
    public bool SendsRuns => _services.Get<GameConfig>().SendsRuns;

    private IRunQueue? Disk => _services.TryGet<IRunQueue>();

    /// <summary>Sends the run that won a level; it waits in order, on disk where the host keeps a queue, until the board can be reached.</summary>
    public void Post(RunRecord run)
    {
        ReadWaiting();
        var bytes = RunRecordFormat.Write(run);
        if (_runs.Count == MAX_WAITING_RUNS && _runs.Dequeue() is { Id: { } dropped })
            Disk?.Remove(dropped);
        _runs.Enqueue(new WaitingRun(Disk?.Add(bytes), run.Level, bytes));
        SendRuns();
    }

    /// <summary>Sends the runs that wait, if any and none is on its way (after a login, say).</summary>
    public void SendRuns()
    {
        ReadWaiting();
        if (_sending || _runs.Count == 0 || !Backend.IsClientLoggedIn())
            return;
        _sending = true;
        SendRun(_runs.Peek(), _run);
    }

    /// <summary>Once per start: the runs an earlier start of the game left waiting go first.</summary>
    private void ReadWaiting()
    {
        if (_readWaiting || Disk is not { } disk)
            return;
        _readWaiting = true;
        foreach (var (id, bytes) in disk.Waiting())
        {
            try
            {
                _runs.Enqueue(new WaitingRun(id, RunRecordFormat.Read(bytes).Level, bytes));
            }
            catch (RunFormatException e)
            {
                _log.Warning($"A waiting run cannot be read ({id}: {e.Message}); it is removed");
                disk.Remove(id);
            }
        }
        if (_runs.Count > 0)
            _log.Info($"{_runs.Count} won runs wait for the board");
    }

    private void SendRun(WaitingRun run, int generation)
    {
        var request = new ExecuteCloudScriptRequest
        {
            FunctionName = SUBMIT_LEVEL_RUN,
            FunctionParameter = new Dictionary<string, string> { ["Run"] = Convert.ToBase64String(run.Bytes) },
        };
        Backend.ExecuteCloudScript(request,
            result =>
            {
                if (generation != _run)
                    return;
                var answer = LevelRunAnswer.Of(result);
                if (answer.RetryAfterSeconds is { } wait)
                {
                    _log.Info($"The board asks to send the run of level {run.Level} again in {wait} s ({answer.Error})");
                    Wait(TimeSpan.FromSeconds(wait), () => SendRun(run, generation));
                    return;
                }
                if (answer.Accepted)
                {
                    _log.Info("Score Posted");
                    _log.Info($"The run of level {run.Level} raised the board to {answer.Value}");
                }
                else
                    _log.Warning($"The board refused the run of level {run.Level}: {answer.Error}: {answer.Message}");
                if (_runs.Dequeue().Id is { } id)
                    Disk?.Remove(id);
                _sending = false;
                if (_runs.Count > 0)
                    SendRuns();
            },
            error =>
            {
                if (generation != _run)
                    return;
                // Offline or logged out: the runs keep waiting for the next level won or the next login.
                _log.Warning($"The runs waiting for the board stay until it can be reached: {error.GenerateErrorReport()}");
                _sending = false;
            });
    }

    /// <summary>Sends the level alone; <paramref name="posted"/> runs once the board holds it. While a catch-up runs, it
    /// only aims that one at the higher level.</summary>
    public void Post(int level, Action? posted = null)
    {
        if (!Backend.IsClientLoggedIn())
            return;
        if (posted is not null)
            _posted = posted;
        if (_target is { } running)
        {
            _target = Math.Max(running, level);
            return;
        }
        _target = level;
        Send(level, fromRead: false, _run);
    }

    /// <summary>Ends the catch-up (the player logged out); the next post or login starts again.</summary>
    public void Stop()
    {
        if (_target is not null)
            _log.Info($"Level catch-up stopped before the board holds {_target}");
        End();
    }

    private void Send(int value, bool fromRead, int run)
    {
        if (!Backend.IsClientLoggedIn())
        {
            _log.Warning($"Level catch-up stopped before the board holds {_target}: not logged in");
            End();
            return;
        }
        var request = new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate { StatisticName = NAME, Value = value }] };
        Backend.UpdatePlayerStatistics(request,
            _ =>
            {
                if (run != _run)
                    return;
                _log.Info("Score Posted");
                if (value >= _target)
                    Finish();
                else
                    Send(value + 1, fromRead: false, run);
            },
            error =>
            {
                if (run != _run)
                    return;
                switch ((BackendErrorCode)error.ErrorCode)
                {
                    // A refusal of the step the board's own value gave would come again at once: give up rather than loop.
                    case BackendErrorCode.InvalidUserStatistics when !fromRead:
                        _log.Info($"The board refused level {value}; reading its value to catch up");
                        ReadAndStep(run);
                        break;
                    case BackendErrorCode.DataUpdateRateExceeded:
                        Wait(error.RetryAfterSeconds is { } seconds ? TimeSpan.FromSeconds(Math.Clamp(seconds, 0, LongestWait.TotalSeconds)) : _defaultWait,
                            () => Send(value, fromRead, run));
                        break;
                    default:
                        Fail(error);
                        break;
                }
            });
    }

    private void ReadAndStep(int run)
    {
        _catchingUp = true;
        Backend.GetPlayerStatistics(new GetPlayerStatisticsRequest { StatisticNames = [NAME] },
            result =>
            {
                if (run != _run)
                    return;
                var held = result.Statistics.FirstOrDefault(s => s.StatisticName == NAME)?.Value ?? 0;
                if (held >= _target)
                    Finish();
                else
                    Send(held + 1, fromRead: true, run);
            },
            error =>
            {
                if (run == _run)
                    Fail(error);
            });
    }

    private void Wait(TimeSpan delay, Action then)
    {
        var run = _run;
        _wait?.Dispose();
        _wait = _time.CreateTimer(_ => _mainThread.Post(() =>
        {
            if (run == _run)
                then();
        }), null, delay, Timeout.InfiniteTimeSpan);
    }

    private void Fail(BackendError error)
    {
        _log.Error(error.GenerateErrorReport());
        if (_catchingUp)
            _log.Warning($"Level catch-up stopped before the board holds {_target}");
        End();
    }

    private void Finish()
    {
        var posted = _posted;
        End();
        posted?.Invoke();
    }

    private void End()
    {
        _run++;
        _sending = false;
        _target = null;
        _catchingUp = false;
        _posted = null;
        _wait?.Dispose();
        _wait = null;
    }
}

/// <summary>What the server's "SubmitLevelRun" answered, read from the function's result; a failed function is a refusal.</summary>
internal sealed record LevelRunAnswer(bool Accepted, int Value, string? Error, string? Message, int? RetryAfterSeconds)
{
    public static LevelRunAnswer Of(ExecuteCloudScriptResult result)
    {
        if (result.Error is { } failed)
            return new LevelRunAnswer(false, 0, failed.Error, failed.Message, null);
        if (result.FunctionResult is not { ValueKind: JsonValueKind.Object } answer)
            return new LevelRunAnswer(false, 0, "NoResult", "The function answered nothing", null);
        return new LevelRunAnswer(
            answer.TryGetProperty("Accepted", out var a) && a.ValueKind == JsonValueKind.True,
            answer.TryGetProperty("Value", out var v) && v.TryGetInt32(out var value) ? value : 0,
            answer.TryGetProperty("Error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null,
            answer.TryGetProperty("Message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString() : null,
            answer.TryGetProperty("RetryAfterSeconds", out var r) && r.TryGetInt32(out var seconds) ? Math.Clamp(seconds, 1, 3600) : null);
    }
}
