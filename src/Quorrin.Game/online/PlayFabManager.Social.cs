using Quorrin.Engine;

namespace Quorrin.Game.Online;

/// <summary>The social-network link of the account.</summary>
public sealed partial class PlayFabManager
{
    /// <summary>Starts the social-network login chain. Not built yet: until it is, it only says so.</summary>
    public void InitNLogin() => Log.Info("InitNLogin: the social-network login is not built yet");
}
