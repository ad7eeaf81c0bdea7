using Quorrin.Engine;

namespace Quorrin.Services.Ads;

/// <summary>Gives the local ad network its real time each frame; lives on an object that outlasts scene loads.</summary>
internal sealed class AdNetworkClock : Component
{
    private readonly LocalAdNetwork _network;

    public AdNetworkClock(LocalAdNetwork network) => _network = network;

    // Unscaled: the game is frozen at time scale 0 while a video plays.
    public override void Update() => _network.Tick(Time.UnscaledDeltaTime);
}
