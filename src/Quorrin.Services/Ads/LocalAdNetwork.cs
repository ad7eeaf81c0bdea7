using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Services.Config;

namespace Quorrin.Services.Ads;

/// <summary>
/// The desktop's rewarded-video network. It behaves like the phone one so the game's ad paths can be
/// played and tested here: after <see cref="Init"/> it "loads" a video for a while, then offers it;
/// a shown video is the game's own house ad over the whole window, which grants the reward only when
/// watched to the end. Loads may fail (the no-fill rate), and then retry after the same delay.
/// All timing is real time, counted by the frame loop, and every event reaches the game between frames
/// on the main thread.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public const int NO_ADS_CODE = 509;
    public const string NO_ADS_DESCRIPTION = "No ads to show";
    public const float MIN_VIDEO_SECONDS = 5f;
    public const float MAX_VIDEO_SECONDS = 15f;
    private const string TAG = "[local ads] ";

    private readonly World _world;
    private readonly IRandom _random;
    private readonly GameFreeze _freeze;
    private AdState _state = AdState.Idle;
    private float _loadLeft;
    private float _watched;
    private bool _available;
    private HouseAd? _ad;

    /// <param name="random">Decides which loads find no video; pass a seeded one for a repeatable run.</param>
    public LocalAdNetwork(World world, AdsSettings settings, IRandom? random = null)
    {
        _world = world;
        _random = random ?? new SystemRandom();
        _freeze = new GameFreeze(world);
        LoadDelaySeconds = (float)Math.Max(0, settings.LoadDelaySeconds);
        VideoLengthSeconds = Math.Clamp((float)settings.VideoLengthSeconds, MIN_VIDEO_SECONDS, MAX_VIDEO_SECONDS);
        NoFillRate = Math.Clamp(settings.NoFillRate, 0, 1);
        if (VideoLengthSeconds != (float)settings.VideoLengthSeconds)
            world.Log.Warning(TAG + $"video length {settings.VideoLengthSeconds} s is outside {MIN_VIDEO_SECONDS}..{MAX_VIDEO_SECONDS} s; using {VideoLengthSeconds} s");
    }

    public float LoadDelaySeconds { get; }
    public float VideoLengthSeconds { get; }
    public double NoFillRate { get; }

    /// <summary>The house ad on screen, or null when no video is showing.</summary>
    public HouseAd? ShowingAd => _ad;

    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action<AdError>? RewardedVideoAdShowFailed;

    public void Init(string appKey, params string[] adUnits)
    {
        if (_state != AdState.Idle)
        {
            _world.Log.Warning(TAG + "Init was called again; the network is already running");
            return;
        }
        if (!adUnits.Contains(AdUnits.REWARDED_VIDEO))
        {
            _world.Log.Warning(TAG + "no rewarded-video unit was asked for; nothing is loaded");
            return;
        }
        var clock = _world.CreateObject("LocalAdNetwork");
        clock.DontDestroyOnLoad();
        clock.AddComponent(new AdNetworkClock(this));
        // The application key is a secret of the installation: it stays out of the log.
        _world.Log.Info(TAG + $"started: videos load in {LoadDelaySeconds} s, last {VideoLengthSeconds} s, no-fill rate {NoFillRate}");
        BeginLoad();
    }

    public bool IsRewardedVideoAvailable() => _available;

    public void ShowRewardedVideo()
    {
        if (_state != AdState.Ready)
        {
            _world.Log.Info(TAG + "asked to show a video while none is loaded");
            Deliver(() => RewardedVideoAdShowFailed?.Invoke(new AdError(NO_ADS_CODE, NO_ADS_DESCRIPTION)));
            return;
        }
        _state = AdState.Showing;
        _watched = 0;
        SetAvailable(false);
        _freeze.Freeze();
        _ad = HouseAd.Build(_world, VideoLengthSeconds);
        _ad.CloseClicked += Close;
        Deliver(() => RewardedVideoAdOpened?.Invoke());
        Deliver(() => RewardedVideoAdStarted?.Invoke());
    }

    /// <summary>Whether the application last said it was paused (the window lost its focus, say).</summary>
    public bool ApplicationPaused { get; private set; }

    public void OnApplicationPause(bool paused)
    {
        // Our own freeze of the game comes back here through the ad manager; it is not the application's.
        if (_freeze.Changing || ApplicationPaused == paused)
            return;
        ApplicationPaused = paused;
        _world.Log.Info(TAG + (paused ? "application paused" : "application resumed"));
    }

    /// <summary>One frame of real time, from the frame loop.</summary>
    internal void Tick(float realDelta)
    {
        switch (_state)
        {
            case AdState.Loading:
                _loadLeft -= realDelta;
                if (_loadLeft <= 0)
                    FinishLoad();
                break;
            case AdState.Showing or AdState.Watched:
                // The application may resume the world while the ad still shows (the window got its focus back): keep it frozen.
                _freeze.Hold();
                _watched += realDelta;
                _ad?.Play(realDelta, _watched);
                if (_state == AdState.Showing && _watched >= VideoLengthSeconds)
                    FinishVideo();
                break;
        }
    }

    private void BeginLoad()
    {
        _state = AdState.Loading;
        _loadLeft = LoadDelaySeconds;
    }

    private void FinishLoad()
    {
        // Integer draw so that a rate of exactly 1 never fills and 0 always does.
        if (_random.Range(0, 1_000_000) < NoFillRate * 1_000_000)
        {
            _world.Log.Info(TAG + $"no video to fill this request; retrying in {LoadDelaySeconds} s");
            _loadLeft += LoadDelaySeconds;
            return;
        }
        _state = AdState.Ready;
        SetAvailable(true);
    }

    private void FinishVideo()
    {
        _state = AdState.Watched;
        _ad?.ShowFinished();
        Deliver(() => RewardedVideoAdEnded?.Invoke());
        Deliver(() => RewardedVideoAdRewarded?.Invoke(new AdPlacement("Continue", 1, "DefaultRewardedVideo")));
    }

    private void Close()
    {
        if (_state is not (AdState.Showing or AdState.Watched))
            return;
        if (_ad is not null)
        {
            _ad.CloseClicked -= Close;
            _world.Destroy(_ad.GameObject);
            _ad = null;
        }
        _freeze.Thaw();
        BeginLoad();
        Deliver(() => RewardedVideoAdClosed?.Invoke());
    }

    private void SetAvailable(bool available)
    {
        if (_available == available)
            return;
        _available = available;
        Deliver(() => RewardedVideoAvailabilityChanged?.Invoke(available));
    }

    // Like the phone library: outcomes never arrive inside the call that caused them, but between frames.
    private void Deliver(Action raise) => _world.MainThread.Post(raise);

    private enum AdState { Idle, Loading, Ready, Showing, Watched }
}
