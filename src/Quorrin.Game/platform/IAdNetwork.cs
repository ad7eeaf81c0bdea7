namespace Quorrin.Game.Platform;

/// <summary>
/// The rewarded-video ad network's library. Every event is delivered on the game's main thread;
/// the rewarded event comes at most once per shown video, after the player has earned it.
/// </summary>
public interface IAdNetwork
{
    void Init(string appKey, params string[] adUnits);
    bool IsRewardedVideoAvailable();

    /// <summary>Shows a rewarded video at the default placement; the outcome arrives as events.</summary>
    void ShowRewardedVideo();
    void OnApplicationPause(bool paused);

    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoAdOpened;
    event Action? RewardedVideoAdClosed;
    event Action? RewardedVideoAdStarted;
    event Action? RewardedVideoAdEnded;
    event Action<AdPlacement>? RewardedVideoAdRewarded;
    event Action<AdError>? RewardedVideoAdShowFailed;
}

public sealed record AdPlacement(string RewardName, int RewardAmount, string PlacementName);
public sealed record AdError(int Code, string Description);

public static class AdUnits
{
    public const string REWARDED_VIDEO = "rewardedVideo";
}
