using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Platform;
using Quorrin.Services.Ads;
using Quorrin.Services.Config;

namespace Quorrin.Game.Tests.Ads;

/// <summary>
/// The desktop's local ad network put into a headless game, with a short load and the shortest video,
/// and the player's side of it: watch a video, press the ad's button.
/// </summary>
internal sealed class LocalAds
{
    public const float LOAD_DELAY = 0.5f;
    public const float VIDEO_SECONDS = LocalAdNetwork.MIN_VIDEO_SECONDS;

    private readonly Engine.Hosting.HeadlessHost _host;

    private LocalAds(Engine.Hosting.HeadlessHost host, LocalAdNetwork network)
    {
        _host = host;
        Network = network;
    }

    public LocalAdNetwork Network { get; }
    public HouseAd Ad => Network.ShowingAd ?? throw new InvalidOperationException("No ad is showing.");

    /// <summary>
    /// Installs the network in place of the game's default one. The ad manager takes its network at its
    /// start step, so this must come before the first frame of the first scene.
    /// </summary>
    public static LocalAds Install(World world, Engine.Hosting.HeadlessHost host, double noFillRate = 0, Func<LocalAdNetwork, IAdNetwork>? wrap = null)
    {
        var network = new LocalAdNetwork(world, new AdsSettings { LoadDelaySeconds = LOAD_DELAY, VideoLengthSeconds = VIDEO_SECONDS, NoFillRate = noFillRate });
        world.Services.Add(wrap?.Invoke(network) ?? network);
        return new LocalAds(host, network);
    }

    /// <summary>Steps until the video has run out and its last events have arrived.</summary>
    public void WatchToEnd()
    {
        Assert.True(_host.StepUntil(() => Ad.Finished, 60 * 20), "the video did not end");
        _host.Step();
    }

    /// <summary>Presses the ad's close (or claim) button where it is drawn, and lets the closed event arrive.</summary>
    public void PressAdButton()
    {
        Press(_host, Ad.CloseButton);
        _host.Step();
    }

    public static void Press(Engine.Hosting.HeadlessHost host, UIButton button)
    {
        Assert.True(button.IsActiveAndAlive, button.GameObject.Name + " is not shown");
        host.Click(button.GetComponent<RectTransform>()!.GetScreenRect().Centre);
    }
}
