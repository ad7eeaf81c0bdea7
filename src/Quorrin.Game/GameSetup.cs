using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Game.Scenes;

namespace Quorrin.Game;

/// <summary>
/// The game's root setup, shared by the desktop host and the headless host: it checks that the host put
/// every required platform service into <see cref="World.Services"/>, then registers the scenes.
/// </summary>
public static class GameSetup
{
    public const string START_SCENE = "Start";
    public const string GAME_SCENE = "Game";

    /// <exception cref="InvalidOperationException">A required service is missing; the message names all that are.</exception>
    public static void Install(World world)
    {
        PlatformServices.Check(world.Services);
        world.RegisterScene(START_SCENE, StartScene.Build);
        world.RegisterScene(GAME_SCENE, GameScene.Build);
        if (world.Services.TryGet<IPlayerNotices>() is { } notices)
            PlayerNoticeBoard.Install(world, notices);
    }
}
