using Quorrin.Engine;

namespace Quorrin.Game.Scenes;

/// <summary>The menu scene "Start".</summary>
public static class StartScene
{
    public static void Build(World world)
    {
        var canvas = Ui.Canvas(world, "Canvas", 0);
        Ui.Cover(canvas, "Background", Look.DefaultBackground, Color.White);
    }
}
