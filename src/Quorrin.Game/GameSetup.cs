using Quorrin.Engine;
using Quorrin.Game.Scenes;

namespace Quorrin.Game;

/// <summary>
/// The game's root setup, shared by the desktop host and the headless host: it registers the scenes.
/// The host has already put the platform services into <see cref="World.Services"/>.
/// </summary>
public static class GameSetup
{
    public const string START_SCENE = "Start";
    public const string GAME_SCENE = "Game";

    public static void Install(World world)
    {
        world.RegisterScene(START_SCENE, StartScene.Build);
        world.RegisterScene(GAME_SCENE, GameScene.Build);
    }
}
