using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Support;

/// <summary>An ad network the test drives: it says whether a video is ready and raises the events by hand.</summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    public bool Available { get; set; }
    public string? InitKey { get; private set; }
    public string[] InitUnits { get; private set; } = [];
    public int Shown { get; private set; }
    public List<bool> Pauses { get; } = new();

    /// <summary>The placement rewarded as soon as a video is shown; none, and the test raises the events itself.</summary>
    public string? RewardOnShow { get; set; }

    public void Init(string appKey, params string[] adUnits)
    {
        InitKey = appKey;
        InitUnits = adUnits;
    }

    public bool IsRewardedVideoAvailable() => Available;

    public void ShowRewardedVideo()
    {
        Shown++;
        if (RewardOnShow is { } placement)
            RewardedVideoAdRewarded?.Invoke(new AdPlacement(placement, 1, "DefaultRewardedVideo"));
    }

    public void OnApplicationPause(bool paused) => Pauses.Add(paused);

    /// <summary>The network's events for a video watched to its end.</summary>
    public void WatchToEnd()
    {
        // Grant runs before the closed event, so a subscriber acting on the close already has its
        // reward.
        RewardedVideoAdOpened?.Invoke();
        RewardedVideoAdStarted?.Invoke();
        RewardedVideoAdEnded?.Invoke();
        Grant();
        RewardedVideoAdClosed?.Invoke();
    }

    public void Grant() => RewardedVideoAdRewarded?.Invoke(new AdPlacement("continue", 1, "DefaultRewardedVideo"));
    public void FailToShow(int code, string description) => RewardedVideoAdShowFailed?.Invoke(new AdError(code, description));
    public void ChangeAvailability(bool available) => RewardedVideoAvailabilityChanged?.Invoke(available);

    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
    public event Action<AdError>? RewardedVideoAdShowFailed;
}
