using Quorrin.Engine;

namespace Quorrin.Game.Scenes;

/// <summary>The play scene "Game".</summary>
public static class GameScene
{
    public static void Build(World world)
    {
        var canvas = Ui.Canvas(world, "Canvas", 0);
        Ui.Cover(canvas, "Background", Look.DefaultBackground, Color.White);
    }
}
