/*
 * Wraps another ad network and forwards to it, but makes one reward reach its handler twice. The
 * event accessors subscribe handlers directly on the inner network, so this class raises nothing
 * itself. Only the reward event needs state: its handler is replaced by a doubling delegate, which
 * has to be remembered for the later removal.
 */
using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Ads;

/// <summary>A network that delivers each reward twice, which the game must survive.</summary>
internal sealed class TwiceRewardingNetwork(IAdNetwork inner) : IAdNetwork
{
    public void Init(string appKey, params string[] adUnits) => inner.Init(appKey, adUnits);
    public bool IsRewardedVideoAvailable() => inner.IsRewardedVideoAvailable();
    public void ShowRewardedVideo() => inner.ShowRewardedVideo();
    public void OnApplicationPause(bool paused) => inner.OnApplicationPause(paused);

    public event Action<bool>? RewardedVideoAvailabilityChanged { add => inner.RewardedVideoAvailabilityChanged += value; remove => inner.RewardedVideoAvailabilityChanged -= value; }
    public event Action? RewardedVideoAdOpened { add => inner.RewardedVideoAdOpened += value; remove => inner.RewardedVideoAdOpened -= value; }
    public event Action? RewardedVideoAdClosed { add => inner.RewardedVideoAdClosed += value; remove => inner.RewardedVideoAdClosed -= value; }
    public event Action? RewardedVideoAdStarted { add => inner.RewardedVideoAdStarted += value; remove => inner.RewardedVideoAdStarted -= value; }
    public event Action? RewardedVideoAdEnded { add => inner.RewardedVideoAdEnded += value; remove => inner.RewardedVideoAdEnded -= value; }
    public event Action<AdError>? RewardedVideoAdShowFailed { add => inner.RewardedVideoAdShowFailed += value; remove => inner.RewardedVideoAdShowFailed -= value; }

    /// <summary>
    /// Maps a subscriber's handler to the delegate really added to the inner network. Unsubscribing
    /// with the original handler would match nothing there.
    /// </summary>
    private readonly Dictionary<Action<AdPlacement>, Action<AdPlacement>> _doubled = new();

    public event Action<AdPlacement>? RewardedVideoAdRewarded
    {
        add
        {
            if (value is null) return;
            // Both calls happen inside one raise with the same placement, so the second arrives
            // before the inner network goes on.
            Action<AdPlacement> twice = placement => { value(placement); value(placement); };
            _doubled[value] = twice;
            inner.RewardedVideoAdRewarded += twice;
        }
        remove
        {
            // Taking the entry out also hands back its wrapper; a handler that was not added
            // leaves the inner network untouched.
            if (value is not null && _doubled.Remove(value, out var twice))
                inner.RewardedVideoAdRewarded -= twice;
        }
    }
}
