namespace Quorrin.Game.Level.Templates;

/// <summary>Fills the spawner's seven pools with the templates of each difficulty.</summary>
public static class ObstaclePools
{
    public static void Fill(ObstacleManager spawner)
    {
        spawner.EasyObstacles_0 = EasyTemplates.Pool0();
        spawner.EasyObstacles_1 = EasyTemplates.Pool1();
        spawner.EasyObstacles_2 = EasyTemplates.Pool2();
        spawner.EasyObstacles_3 = EasyTemplates.Pool3();
        spawner.NormalObstacles_1 = NormalTemplates.Pool1();
        spawner.NormalObstacles_2 = NormalTemplates.Pool2();
        spawner.HardObstacles_1 = HardTemplates.Pool1();
    }
}
