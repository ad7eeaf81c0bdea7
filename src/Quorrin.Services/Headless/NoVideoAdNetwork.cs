using Quorrin.Game.Platform;

namespace Quorrin.Services.Headless;

/// <summary>An ad network that never has a video: a run without ads behaves as one where none is ready.</summary>
public sealed class NoVideoAdNetwork : IAdNetwork
{
    public string? AppKey { get; private set; }

    public void Init(string appKey, params string[] adUnits) => AppKey = appKey;
    public bool IsRewardedVideoAvailable() => false;
    public void ShowRewardedVideo() { }
    public void OnApplicationPause(bool paused) { }

    // No video ever plays, so no event is ever raised.
    public event Action<bool>? RewardedVideoAvailabilityChanged { add { } remove { } }
    public event Action? RewardedVideoAdOpened { add { } remove { } }
    public event Action? RewardedVideoAdClosed { add { } remove { } }
    public event Action? RewardedVideoAdStarted { add { } remove { } }
    public event Action? RewardedVideoAdEnded { add { } remove { } }
    public event Action<AdPlacement>? RewardedVideoAdRewarded { add { } remove { } }
    public event Action<AdError>? RewardedVideoAdShowFailed { add { } remove { } }
}
