using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Online;

/// <summary>
/// The leaderboard's statistic: the number of completed levels, posted while the client is logged in. The board
/// takes a level at most one above the value it holds, and one raise per interval; levels played without the
/// board (logged out, offline) leave the player further ahead, so a refused post catches up: it reads the board's
/// value and posts one step at a time, waiting out each interval, until the board holds the player's level.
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

    /// <summary>Whether a post or a catch-up is under way.</summary>
    public bool IsPosting => _target is not null;

    /// <summary>Sends the level; <paramref name="posted"/> runs once the board holds it. While a catch-up runs, it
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
        _target = null;
        _catchingUp = false;
        _posted = null;
        _wait?.Dispose();
        _wait = null;
    }
}
