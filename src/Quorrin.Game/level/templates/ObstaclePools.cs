/*
 * Loads the template catalog once per call and hands the spawner each of its pools from that one
 * result, replacing whatever the pools held before.
 */
using Quorrin.Engine;
using Quorrin.Game.Level.Templates.Data;

namespace Quorrin.Game.Level.Templates;

/// <summary>Fills the spawner's seven pools with the templates of "Data/Templates", read afresh with each play scene.</summary>
public static class ObstaclePools
{
    /// <summary>
    /// The spawner must already belong to a world that offers IResources, since both the resources
    /// and the log come from there.
    /// </summary>
    public static void Fill(ObstacleManager spawner)
    {
        var world = spawner.World;
        var templates = TemplateCatalog.Load(world.Services.Get<IResources>(), world.Log);
        // The member's own name is the lookup key, so renaming a pool on ObstacleManager also
        // changes the name asked of the catalog.
        spawner.EasyObstacles_0 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.EasyObstacles_0));
        spawner.EasyObstacles_1 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.EasyObstacles_1));
        spawner.EasyObstacles_2 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.EasyObstacles_2));
        spawner.EasyObstacles_3 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.EasyObstacles_3));
        spawner.NormalObstacles_1 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.NormalObstacles_1));
        spawner.NormalObstacles_2 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.NormalObstacles_2));
        spawner.HardObstacles_1 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.HardObstacles_1));
    }
}
