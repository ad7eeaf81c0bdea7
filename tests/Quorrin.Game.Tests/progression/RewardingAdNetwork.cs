/*
 * Lets shop code be tested without waiting for a video: the reward event is raised inside
 * ShowRewardedVideo itself, so the whole grant has run by the time the call returns.
 */
using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Progression;

/// <summary>An ad network that always has a video and grants its reward as soon as it is shown.</summary>
public sealed class RewardingAdNetwork : IAdNetwork
{
    public int Shown { get; private set; }

    public void Init(string appKey, params string[] adUnits) { }
    public bool IsRewardedVideoAvailable() => true;

    public void ShowRewardedVideo()
    {
        Shown++;
        // Handlers must be attached before the call. Without any, the show is still counted but
        // the reward goes nowhere.
        RewardedVideoAdRewarded?.Invoke(new AdPlacement("skin", 1, "DefaultRewardedVideo"));
    }

    public void OnApplicationPause(bool paused) { }

#pragma warning disable CS0067 // the shop never waits for these
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoAdOpened;
    public event Action? RewardedVideoAdClosed;
    public event Action? RewardedVideoAdStarted;
    public event Action? RewardedVideoAdEnded;
    public event Action<AdError>? RewardedVideoAdShowFailed;
#pragma warning restore CS0067
    public event Action<AdPlacement>? RewardedVideoAdRewarded;
}
