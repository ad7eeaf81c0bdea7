using Quorrin.Engine;
using Quorrin.Engine.Hosting;
using Quorrin.Game.Platform;
using Quorrin.Services.Ads;
using Quorrin.Services.Config;

namespace Quorrin.Services.Tests.Ads;

/// <summary>A bare world with the local ad network started, and every event it delivers written down in order.</summary>
internal sealed class AdRig
{
    public const string APP_KEY = "3f9a1c7e";

    public AdRig(double loadDelay = 2, double videoLength = 8, double noFillRate = 0, int seed = 1)
    {
        World = new World(Log);
        Host = new HeadlessHost(World);
        Ads = new LocalAdNetwork(World, new AdsSettings { LoadDelaySeconds = loadDelay, VideoLengthSeconds = videoLength, NoFillRate = noFillRate },
            new SystemRandom(seed));
        Ads.RewardedVideoAvailabilityChanged += available => Events.Add("available " + available);
        Ads.RewardedVideoAdOpened += () => Events.Add("opened");
        Ads.RewardedVideoAdStarted += () => Events.Add("started");
        Ads.RewardedVideoAdEnded += () => Events.Add("ended");
        Ads.RewardedVideoAdRewarded += _ => Events.Add("rewarded");
        Ads.RewardedVideoAdClosed += () => Events.Add("closed");
        Ads.RewardedVideoAdShowFailed += error => Events.Add($"show failed {error.Code} {error.Description}");
        Ads.Init(APP_KEY, AdUnits.REWARDED_VIDEO);
    }

    public MemoryLog Log { get; } = new();
    public World World { get; }
    public HeadlessHost Host { get; }
    public LocalAdNetwork Ads { get; }
    public List<string> Events { get; } = new();

    public HouseAd Ad => Ads.ShowingAd ?? throw new InvalidOperationException("No ad is showing.");

    /// <summary>Steps until a video is ready and its availability event has arrived.</summary>
    public void WaitUntilAvailable()
    {
        Assert.True(Host.StepUntil(Ads.IsRewardedVideoAvailable, maxFrames: 60 * 60));
        Host.Step();
    }

    /// <summary>Waits for a video, shows it and lets its first events arrive.</summary>
    public void ShowWhenReady()
    {
        WaitUntilAvailable();
        Events.Clear();
        Ads.ShowRewardedVideo();
        Host.Step();
    }

    /// <summary>Presses and releases over the ad's close button, as a player does.</summary>
    public void ClickClose()
    {
        Host.Click(Centre(Ad.CloseButton));
        Host.Step(); // the closed event arrives between frames
    }

    public static System.Numerics.Vector2 Centre(Component c) => c.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect().Centre;
}

/// <summary>Writes down every pause and resume the engine passes to components.</summary>
internal sealed class PauseProbe : Component
{
    public List<bool> Calls { get; } = new();

    public override void OnApplicationPause(bool paused) => Calls.Add(paused);
}
