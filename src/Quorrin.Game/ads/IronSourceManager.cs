using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;

namespace Quorrin.Game.Ads;

/// <summary>
/// The one rewarded-video manager of the application: starts the ad network once, shows a video on
/// request and turns the granted reward into what the asker recorded in <see cref="Params.adsPoint"/>.
/// </summary>
public sealed class IronSourceManager : Component
{
    public const string TAG = "[ads] ";

    // One per game, and a game runs on one thread.
    [ThreadStatic]
    public static IronSourceManager? instance;

    public string AppKeyAndroid = "";
    public string AppKeyIOS = "";

    private IAdNetwork? _network;

    /// <summary>
    /// Asks this world's live manager for a video whose reward is <paramref name="reward"/> (the <see cref="Params.adsPoint"/>
    /// it sets first); with no manager running, <paramref name="withoutManager"/> goes to the log and nothing shows.
    /// </summary>
    public static void AskForVideo(World world, int reward, string withoutManager)
    {
        Params.adsPoint = reward;
        if (instance.IsLiveIn(world))
            instance!.ShowRewarded();
        else
            world.Log.Warning(withoutManager);
    }

    public override void Awake()
    {
        if (!KeptInstance.Claim(ref instance, this))
            return;
        var config = World.Services.Get<GameConfig>();
        AppKeyAndroid = config.AppKeyAndroid;
        AppKeyIOS = config.AppKeyIOS;
    }

    public override void Start()
    {
        _network = World.Services.Get<IAdNetwork>();
        _network.Init(AppKeyAndroid, AdUnits.REWARDED_VIDEO);
        _network.RewardedVideoAdOpened += RewardedVideoAdOpenedEvent;
        _network.RewardedVideoAdClosed += RewardedVideoAdClosedEvent;
        _network.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        _network.RewardedVideoAdStarted += RewardedVideoAdStartedEvent;
        _network.RewardedVideoAdEnded += RewardedVideoAdEndedEvent;
        _network.RewardedVideoAdRewarded += RewardedVideoAdRewardedEvent;
        _network.RewardedVideoAdShowFailed += RewardedVideoAdShowFailedEvent;
    }

    public override void OnDestroy()
    {
        if (_network is null)
            return;
        // Mirrors the subscriptions in Start one for one; without it the network would go on
        // calling a destroyed manager. An event added there needs its line here.
        _network.RewardedVideoAdOpened -= RewardedVideoAdOpenedEvent;
        _network.RewardedVideoAdClosed -= RewardedVideoAdClosedEvent;
        _network.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        _network.RewardedVideoAdStarted -= RewardedVideoAdStartedEvent;
        _network.RewardedVideoAdEnded -= RewardedVideoAdEndedEvent;
        _network.RewardedVideoAdRewarded -= RewardedVideoAdRewardedEvent;
        _network.RewardedVideoAdShowFailed -= RewardedVideoAdShowFailedEvent;
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public override void OnApplicationPause(bool paused) => _network?.OnApplicationPause(paused);

    /// <summary>Whether a video is loaded and can be shown now (none while loading, nor in the seconds after one closed).</summary>
    public bool VideoReady => _network is not null && _network.IsRewardedVideoAvailable();

    public void ShowRewarded()
    {
        if (VideoReady)
            _network!.ShowRewardedVideo();
        else
            Log.Info(TAG + "IsRewardedVideoAvailable answered false; no video is shown");
    }

    public void RewardedVideoAvailabilityChangedEvent(bool canShowAd)
        => Log.Info(TAG + "I got RewardedVideoAvailabilityChangedEvent, value = " + (canShowAd ? "True" : "False"));

    public void RewardedVideoAdOpenedEvent() => Log.Info(TAG + "I got RewardedVideoAdOpenedEvent");

    /// <summary>
    /// Closing grants nothing; a reward comes only through RewardedVideoAdRewardedEvent.
    /// </summary>
    public void RewardedVideoAdClosedEvent() => Log.Info(TAG + "I got RewardedVideoAdClosedEvent");

    public void RewardedVideoAdStartedEvent() => Log.Info(TAG + "I got RewardedVideoAdStartedEvent");

    public void RewardedVideoAdEndedEvent() => Log.Info(TAG + "I got RewardedVideoAdEndedEvent");

    public void RewardedVideoAdShowFailedEvent(AdError error)
        => Log.Info(TAG + "I got RewardedVideoAdShowFailedEvent, code :  " + error.Code + ", description : " + error.Description);

    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        // Value 2 pays a quest and 1 a continued run; with another value nothing is granted.
        // Setting 0 after the grant means a second event for the same request pays nothing.
        switch (Params.adsPoint)
        {
            case 2:
                // Looked up at the moment of the reward because this manager outlives scene loads,
                // so the receiver must be found in whatever is loaded now.
                if (FindObjectOfType<IQuestAdReward>() is not { } quests)
                {
                    Log.Warning(TAG + "a quest reward arrived but no QuestManager is in the scene; nothing is granted");
                    return;
                }
                quests.BuySkin_4();
                Params.adsPoint = 0;
                break;
            case 1:
                if (FindObjectOfType<GameManager>() is not { } run)
                {
                    Log.Warning(TAG + "a continue reward arrived but no GameManager is in the scene; nothing is granted");
                    return;
                }
                run.RewardedComplete();
                Params.adsPoint = 0;
                break;
        }
    }
}
