/*
 * Exercises ObstacleParent, WallManager and SpacemanManager in small headless worlds, without
 * loading a scene. Each test builds its own world and host, adds the component and advances the
 * host by frames or game seconds before reading transforms or liveness. GroupBelowPlayer prepares
 * the two removal tests; the wall and astronaut tests set up their objects inline.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Hosting;
using Quorrin.Game.Level;

namespace Quorrin.Game.Tests.Level;

public class SpawnRemovalTests
{
    /// <summary>
    /// The player stands at height 500 and the group distance units lower: 60.5 puts it at 439.5,
    /// while -20 puts it at 520, above the player.
    /// </summary>
    private static (HeadlessHost Host, GameObject Group) GroupBelowPlayer(float distance)
    {
        var world = new World(new MemoryLog());
        var host = new HeadlessHost(world);
        var player = world.CreateObject("Player");
        player.Transform.Position = new Vector3(0, 500, 0);
        var group = world.CreateObject("Group");
        group.Transform.Position = new Vector3(0, 500 - distance, 0);
        world.CreateObject("Part", group.Transform);
        group.AddComponent<ObstacleParent>();
        return (host, group);
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(60.5f, false)]
    [InlineData(-20f, true)]
    public void A_group_more_than_60_below_the_rocket_goes_at_its_first_check(float distance, bool stays)
    {
        var (host, group) = GroupBelowPlayer(distance);
        host.Step();
        Assert.Equal(stays, group.Alive);
    }

    [Fact]
    public void Later_checks_come_once_a_game_second_and_stand_still_with_time()
    {
        var (host, group) = GroupBelowPlayer(10);
        host.Step();
        group.World.Find("Player")!.Transform.Position = new Vector3(0, 1000, 0);
        // With the time scale at 0, 120 frames pass without game time, so the group stays although
        // it is now 1000 - 490 = 510 below the player.
        host.World.Clock.TimeScale = 0;
        host.Step(120);
        Assert.True(group.Alive);
        host.World.Clock.TimeScale = 1;
        // 0.9 s is short of the interval and 0.9 + 0.2 = 1.1 s is past it, so the removal has to
        // fall between the two assertions.
        host.StepSeconds(0.9f);
        Assert.True(group.Alive);
        host.StepSeconds(0.2f);
        Assert.False(group.Alive);
        Assert.DoesNotContain(host.World.Objects, o => o.Name == "Part");
    }

    // 5800 is where the play scene's walls start: there a float's step is 0.00049, and adding 0.01 to the
    // position itself every frame lost a fiftieth of the climb.
    [Theory]
    [InlineData(100f, 100)]
    [InlineData(5800f, 600)]
    [InlineData(5800f, 3000)]
    public void A_wall_rises_by_a_hundredth_of_a_unit_per_frame_whatever_its_height_and_the_frame_rate(float startY, int frames)
    {
        var world = new World(new MemoryLog());
        var host = new HeadlessHost(world);
        var wall = world.CreateObject("Wall");
        wall.Transform.Position = new Vector3(-27, startY, 0);
        wall.AddComponent<WallManager>();
        // At 23 frames a second 100 frames last about 4.35 s, yet the expected rise is 100 * 0.01
        // = 1: it follows the frame count, not the elapsed time.
        host.FrameDelta = 1f / 23;
        host.Step(frames);
        Assert.Equal(frames * 0.01f, wall.Transform.Position.Y - startY, 2);
        Assert.Equal(-27f, wall.Transform.Position.X);
    }

    [Fact]
    public void Astronauts_tumble_at_rates_of_their_own_within_a_third_of_a_degree_per_frame()
    {
        var world = new World(new MemoryLog(), new SystemRandom(11));
        var host = new HeadlessHost(world);
        var astronauts = Enumerable.Range(0, 40).Select(i => world.CreateObject("Spaceman").AddComponent<SpacemanManager>()).ToList();
        host.Step(10);
        Assert.All(astronauts, a => Assert.InRange(a.rotateZ, -0.3f, 0.3f));
        // Ten frames must turn an astronaut by ten times its rate, so a rate of 0.3 ends at 3
        // degrees.
        Assert.All(astronauts, a => Assert.Equal(a.rotateZ * 10, a.Transform.Rotation, 4));
        Assert.True(astronauts.Select(a => a.rotateZ).Distinct().Count() > 30);
        Assert.Contains(astronauts, a => a.rotateZ < 0);
        Assert.Contains(astronauts, a => a.rotateZ > 0);
    }
}
