using System.Runtime.CompilerServices;
using Quorrin.Engine;
using Quorrin.Game.Level.Templates.Data;
using Quorrin.Game.Platform;

namespace Quorrin.Game.Level.Templates;

/// <summary>
/// Fills the spawner's seven pools with the templates of "Data/Templates", read once per set of
/// resources and kept across play scenes: the same templates give out the copies they built before,
/// and each gets copies ready ahead (<see cref="CopiesAhead"/>). Each level mixes its pool its own
/// way: every template is in it one to <see cref="MOST_COPIES"/> times, as the level number deals them,
/// so neighbouring levels of a band are different flights (level 201 is not level 900).
/// </summary>
public static class ObstaclePools
{
    public const int MOST_COPIES = 3;

    private static readonly ConditionalWeakTable<IResources, List<LoadedTemplate>> _loaded = new();
    // A restart of the same level takes the mixes it made before.
    private static readonly ConditionalWeakTable<IResources, Dictionary<(string, int), Prefab[]>> _mixes = new();

    public static void Fill(ObstacleManager spawner)
    {
        var world = spawner.World;
        var resources = world.Services.Get<IResources>();
        var templates = _loaded.GetValue(resources, r => TemplateCatalog.Load(r, world.Log));
        // The level as the play scene's level manager reads it, made before it.
        var level = world.Services.Get<IPrefs>().GetInt(Run.SavedKeys.LEVEL, 1);
        var mixes = _mixes.GetValue(resources, static _ => new Dictionary<(string, int), Prefab[]>());
        Prefab[] Pool(string pool)
        {
            if (!mixes.TryGetValue((pool, level), out var mixed))
                mixes[(pool, level)] = mixed = Mixed(templates, pool, level);
            return mixed;
        }
        spawner.EasyObstacles_0 = Pool(nameof(ObstacleManager.EasyObstacles_0));
        spawner.EasyObstacles_1 = Pool(nameof(ObstacleManager.EasyObstacles_1));
        spawner.EasyObstacles_2 = Pool(nameof(ObstacleManager.EasyObstacles_2));
        spawner.EasyObstacles_3 = Pool(nameof(ObstacleManager.EasyObstacles_3));
        spawner.NormalObstacles_1 = Pool(nameof(ObstacleManager.NormalObstacles_1));
        spawner.NormalObstacles_2 = Pool(nameof(ObstacleManager.NormalObstacles_2));
        spawner.HardObstacles_1 = Pool(nameof(ObstacleManager.HardObstacles_1));
        var ready = 0;
        foreach (var template in templates)
            ready += CopiesAhead.Prepare(world, template.Prefab);
        // The groups are the spawner's children.
        spawner.Transform.MakeRoomForChildren(ready);
    }

    /// <summary>A pool as one level plays it: each template repeated as often as <see cref="CopiesFor"/> says.</summary>
    public static Prefab[] Mixed(IEnumerable<LoadedTemplate> templates, string pool, int level)
    {
        var own = TemplateCatalog.PoolOf(templates, pool);
        var mixed = new List<Prefab>(own.Length * MOST_COPIES);
        for (var i = 0; i < own.Length; i++)
            for (var copy = CopiesFor(level, i); copy > 0; copy--)
                mixed.Add(own[i]);
        return mixed.ToArray();
    }

    /// <summary>How many times template <paramref name="index"/> of a pool is in it at a level: 1 to <see cref="MOST_COPIES"/>, mixed from both.</summary>
    public static int CopiesFor(int level, int index)
    {
        var z = (uint)level * 0x9E3779B1u ^ (uint)(index + 1) * 0x85EBCA77u;
        z ^= z >> 15;
        z *= 0x2C1B3C6Du;
        z ^= z >> 12;
        return 1 + (int)(z % MOST_COPIES);
    }
}
