using System.Runtime.CompilerServices;
using Quorrin.Engine;
using Quorrin.Game.Level.Templates.Data;

namespace Quorrin.Game.Level.Templates;

/// <summary>
/// Fills the spawner's seven pools with the templates of "Data/Templates", read once per set of
/// resources and kept across play scenes: the same templates give out the copies they built before,
/// and each gets copies ready ahead (<see cref="CopiesAhead"/>).
/// </summary>
public static class ObstaclePools
{
    private static readonly ConditionalWeakTable<IResources, List<LoadedTemplate>> _loaded = new();

    public static void Fill(ObstacleManager spawner)
    {
        var world = spawner.World;
        var resources = world.Services.Get<IResources>();
        var templates = _loaded.GetValue(resources, r => TemplateCatalog.Load(r, world.Log));
        spawner.EasyObstacles_0 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.EasyObstacles_0));
        spawner.EasyObstacles_1 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.EasyObstacles_1));
        spawner.EasyObstacles_2 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.EasyObstacles_2));
        spawner.EasyObstacles_3 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.EasyObstacles_3));
        spawner.NormalObstacles_1 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.NormalObstacles_1));
        spawner.NormalObstacles_2 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.NormalObstacles_2));
        spawner.HardObstacles_1 = TemplateCatalog.PoolOf(templates, nameof(ObstacleManager.HardObstacles_1));
        var ready = 0;
        foreach (var template in templates)
            ready += CopiesAhead.Prepare(world, template.Prefab);
        // The groups are the spawner's children.
        spawner.Transform.MakeRoomForChildren(ready);
    }
}
