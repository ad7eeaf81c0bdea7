/*
 * Checks which obstacle pool a level draws from, what its templates must contain, and how the
 * spawner behaves with an empty pool or an unusual saved level. Each test loads the play scene
 * with a chosen level and reads the spawner, its child groups and the level display. A scene
 * starts with one group from the start step, and the first frame adds a second, which is why the
 * expected counts are 1 or 2.
 */
using Quorrin.Engine;
using Quorrin.Game.Level;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Level;

public class SpawnPoolTests
{
    /// <summary>
    /// The rows sit on both edges of each range, such as 5 and 6 or 200 and 201. Levels of 0 and
    /// below have no pool, and those past 1000 stay in the last one.
    /// </summary>
    public static TheoryData<int, string?> PoolsByLevel => new()
    {
        { -4, null }, { 0, null },
        { 1, nameof(ObstacleManager.EasyObstacles_0) },
        { 2, nameof(ObstacleManager.EasyObstacles_1) }, { 5, nameof(ObstacleManager.EasyObstacles_1) },
        { 6, nameof(ObstacleManager.EasyObstacles_2) }, { 30, nameof(ObstacleManager.EasyObstacles_2) },
        { 31, nameof(ObstacleManager.EasyObstacles_3) }, { 50, nameof(ObstacleManager.EasyObstacles_3) },
        { 51, nameof(ObstacleManager.NormalObstacles_1) }, { 100, nameof(ObstacleManager.NormalObstacles_1) },
        { 101, nameof(ObstacleManager.NormalObstacles_2) }, { 200, nameof(ObstacleManager.NormalObstacles_2) },
        { 201, nameof(ObstacleManager.HardObstacles_1) }, { 1000, nameof(ObstacleManager.HardObstacles_1) },
        { 1001, nameof(ObstacleManager.HardObstacles_1) }, { 5000, nameof(ObstacleManager.HardObstacles_1) },
    };

    [Theory]
    [MemberData(nameof(PoolsByLevel))]
    public void The_level_chooses_the_pool_its_groups_come_from(int level, string? pool)
    {
        using var scene = PlayScene.Load(level);
        var spawner = scene.Spawner;
        // The pool's name is turned into the spawner's field by reflection. Assert.Same then
        // demands that very array, not one with equal content.
        var expected = pool is null ? null : (Prefab[])typeof(ObstacleManager).GetField(pool)!.GetValue(spawner)!;
        Assert.Same(expected, spawner.PoolFor(level));

        scene.Step(2);
        // Without a pool the set of names is empty, and the last check passes only because the
        // spawner has no children.
        var names = expected?.Select(p => p.Name).ToHashSet() ?? [];
        // The second frame finds the rocket in the same band, so two steps add just one group to
        // the start one.
        Assert.Equal(pool is null ? 0 : 2, spawner.ObstacleIndex);
        Assert.All(spawner.Transform.Children, g => Assert.Contains(g.GameObject.Name, names));
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(6, 7)]
    [InlineData(201, 202)]
    [InlineData(201, 900)]
    [InlineData(1000, 1001)]
    public void Levels_of_one_band_draw_its_templates_in_a_mix_of_their_own(int level, int other)
    {
        // Each call loads and disposes its own scene, so the two levels share no spawner. Sorting
        // the names takes the order of the templates out of the comparison.
        static string[] Pool(int level)
        {
            using var scene = PlayScene.Load(level);
            return scene.Spawner.PoolFor(level)!.Select(p => p.Name).Order().ToArray();
        }
        var pool = Pool(level);
        var otherPool = Pool(other);
        // The kinds of template match but their numbers differ: A, A, B and A, B, B have the same
        // distinct names, yet are unequal as full lists.
        Assert.Equal(pool.Distinct(), otherPool.Distinct());
        Assert.NotEqual(pool, otherPool);
    }

    [Fact]
    public void Every_pool_holds_at_least_two_templates_that_build_groups_the_game_can_use()
    {
        using var scene = PlayScene.Load(level: 1);
        var spawner = scene.Spawner;
        Prefab[][] pools = [spawner.EasyObstacles_0, spawner.EasyObstacles_1, spawner.EasyObstacles_2, spawner.EasyObstacles_3,
            spawner.NormalObstacles_1, spawner.NormalObstacles_2, spawner.HardObstacles_1];
        foreach (var pool in pools)
        {
            Assert.True(pool.Length >= 2);
            foreach (var template in pool)
            {
                var group = scene.World.Instantiate(template, new System.Numerics.Vector3(0, 500, 0));
                Assert.NotNull(group.GetComponent<ObstacleParent>());
                var colliders = new List<Quorrin.Engine.Physics.Collider2D>();
                group.GetComponentsInChildren(colliders);
                Assert.Contains(colliders, c => c.GameObject.Tag == Player.OBSTACLE_TAG);
                // Astronauts are optional in a group, as this passes when there are none; one that
                // is present needs a SpacemanManager on its direct parent.
                Assert.All(colliders.Where(c => c.GameObject.Tag == Player.ASTRONAUT_TAG),
                    c => Assert.NotNull(c.Transform.Parent!.GameObject.GetComponent<SpacemanManager>()));
                // The group is removed at once, so the groups built from other templates do not
                // pile up in the scene.
                scene.World.DestroyImmediate(group);
            }
        }
    }

    [Fact]
    public void An_empty_pool_fails_the_step_every_frame_records_no_band_and_leaves_the_frame_loop_running()
    {
        using var scene = PlayScene.Load(level: 1);
        Assert.Equal(1, scene.Spawner.ObstacleIndex); // the start step's group, made before the pool went empty
        // Level 1 draws from this pool, so the next pick has no valid index and throws.
        scene.Spawner.EasyObstacles_0 = [];
        scene.StepSeconds(1.02f);

        Assert.Equal(1, scene.Spawner.ObstacleIndex);
        // The band is recorded only after a group was made. It stays at -1, so the next frame sees
        // a change again and retries, which gives one logged failure per frame.
        Assert.Equal(-1, scene.Spawner.playerPositionIndex);
        Assert.Single(scene.Spawner.Transform.Children);
        var failures = scene.Game.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Message.StartsWith("ObstacleManager") && l.Message.Contains("IndexOutOfRange"));
        Assert.Equal(scene.World.Clock.FrameCount, failures);
        // The countdown has still dropped by a second, so the spawner's failure did not stop the
        // other components.
        Assert.Equal("19", scene.Countdown.timer!.Text);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_saved_level_below_the_table_creates_no_groups_and_keeps_its_number(int level)
    {
        using var scene = PlayScene.Load(level);
        scene.Step(5);
        Assert.Equal(0, scene.Spawner.ObstacleIndex);
        Assert.Equal(level, Params.currentLevel);
        // The win target is still worked out for a level outside the table, and the number is
        // neither raised nor saved as 1.
        Assert.Equal(LevelManager.WinTargetFor(level), Params.currentWinTarget);
        Assert.Equal(level.ToString(), scene.World.FindObjectOfType<LevelManager>()!.level_a!.Text);
    }

    [Fact]
    public void A_level_key_of_the_wrong_type_or_missing_gives_level_one()
    {
        // The key is removed and written again as text, so a read of it as a number finds no
        // usable value.
        using var scene = PlayScene.Load(level: 1, prefs: p => { p.DeleteKey(SavedKeys.LEVEL); p.SetString(SavedKeys.LEVEL, "seven"); });
        scene.Step();
        var levels = scene.World.FindObjectOfType<LevelManager>()!;
        Assert.Equal(1, Params.currentLevel);
        // The labels show the current level, the one after it and the win target of level 1.
        Assert.Equal(("1", "2", "10"), (levels.level_a!.Text, levels.level_b!.Text, levels.targetCount!.Text));
        Assert.True(scene.Game.Log.Contains("Curent Level: 1"));
        Assert.True(scene.Game.Log.Contains("Curent Win Target: 10"));
    }
}
