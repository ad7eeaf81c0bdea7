using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Scenes;

/// <summary>
/// A restart builds the play scene anew, but what outlives the scene (the level table's rows, the templates'
/// and bursts' copies) it takes as it is instead of making it again.
/// </summary>
public class RestartCostTests
{
    /// <summary>
    /// The scene's own objects (about 130, with 280 components, their texts and the UI) come to about 90 KB;
    /// reading the level table again would add 160 KB, building the bursts and groups again tens of KB more.
    /// </summary>
    private const long MOST_BYTES = 120_000;

    [Theory]
    [InlineData(1)]
    [InlineData(201)]
    public void A_restart_allocates_little_more_than_the_scene_s_own_objects(int level)
    {
        using var scene = PlayScene.Load(level);
        scene.Step(300);
        // Each build gets copies ready for the most that were out; each run draws a field of its own, so after a few
        // the templates its first groups can draw all have theirs, and the next finds them.
        for (var warm = 0; warm < 6; warm++)
        {
            scene.Manager.Restart();
            scene.Step();
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.Manager.Restart();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(bytes, 1, MOST_BYTES);
    }

    [Fact]
    public void A_restart_takes_the_depth_field_of_the_scene_before_instead_of_laying_it_out_again()
    {
        using var scene = PlayScene.Load();
        scene.Step();
        var before = Stars(scene);

        scene.Manager.Restart();
        scene.Step();

        Assert.Equal(26, before.Count);
        Assert.Equal(before, Stars(scene));
        Assert.All(Stars(scene), star => Assert.True(star.Alive));
    }

    private static List<Engine.GameObject> Stars(PlayScene scene) => scene.World.Objects.Where(o => o.Name == "FarStar").ToList();
}
