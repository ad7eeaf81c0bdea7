/*
 * Instantiates shipped templates at the origin of a headless world and measures their colliders:
 * their tags, the space they keep to while moving, and the room around astronauts. The theories
 * take file names from TemplatesFixture, Build turns a name into a group that has run one frame,
 * and Colliders and ShapeOf supply the shapes to compare. The last test needs no world and counts
 * astronauts in the parsed definitions.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Hosting;
using Quorrin.Engine.Physics;
using Quorrin.Game.Level;
using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Level.Templates.Data;
using Quorrin.Game.Run;

namespace Quorrin.Game.Tests.Level;

/// <summary>What every shipped template must keep to, checked on a group built from it and run through its motions.</summary>
public class TemplatesInvariantTests
{
    // Groups are 50 units apart; keeping to 25 ± 22 above the origin leaves a gap between consecutive groups.
    private const float SLOT_BOTTOM = 3f;
    private const float SLOT_TOP = 47f;
    private const float CORRIDOR = 25.5f;
    /// <summary>
    /// Allowance past the corridor for solids other than beams: 25.5 + 1 = 26.5 to either side.
    /// </summary>
    private const float TUCKED_UNDER_WALL = 1f;
    /// <summary>
    /// Sideways limit for beams, which may run far past the walls; the height limits hold for them
    /// too.
    /// </summary>
    private const float BEAM_REACH = 70f;
    /// <summary>
    /// Game seconds a group is watched, about 1200 frames at the 1/30 s that Build sets.
    /// </summary>
    private const float WATCHED_SECONDS = 40f;

    public static TheoryData<string> Files => TemplatesFixture.Files();

    /// <summary>
    /// The seed and frame length are fixed, so a failure can be repeated. One step runs before
    /// returning, so callers measure the group after its first frame and not as it was
    /// instantiated.
    /// </summary>
    private static (World World, HeadlessHost Host, GameObject Group) Build(string file)
    {
        var world = new World(new MemoryLog(), new SystemRandom(7));
        var host = new HeadlessHost(world) { FrameDelta = 1f / 30f };
        var group = world.Instantiate(TemplatesFixture.Named(file).Prefab, Vector3.Zero);
        host.Step();
        return (world, host, group);
    }

    private static List<Collider2D> Colliders(GameObject group)
    {
        var colliders = new List<Collider2D>();
        group.GetComponentsInChildren(colliders);
        return colliders;
    }

    /// <summary>
    /// Uses the placement at the moment of the call, so a moving collider needs a new snapshot each
    /// frame.
    /// </summary>
    private static ShapeSnapshot ShapeOf(Collider2D collider) => ShapeSnapshot.Of(collider, Placement.Of(collider.Transform));

    /// <summary>
    /// Only the sprite path tells a beam. A collider without a renderer or sprite gives null ==
    /// true, which is false.
    /// </summary>
    private static bool IsBeam(Collider2D collider) => collider.GetComponent<SpriteRenderer>()?.Sprite?.Path.EndsWith("/laser_beam") == true;

    [Theory]
    [MemberData(nameof(Files))]
    public void Solids_are_obstacles_and_each_astronaut_pickup_hangs_under_its_own_root(string file)
    {
        var (_, _, group) = Build(file);
        Assert.NotNull(group.GetComponent<ObstacleParent>());
        var colliders = Colliders(group);
        Assert.Contains(colliders, c => c.GameObject.Tag == Player.OBSTACLE_TAG);
        Assert.Contains(colliders, c => c.GameObject.Tag == Player.ASTRONAUT_TAG);
        foreach (var collider in colliders)
        {
            Assert.Contains(collider.GameObject.Tag, new[] { Player.OBSTACLE_TAG, Player.ASTRONAUT_TAG });
            if (collider.GameObject.Tag == Player.OBSTACLE_TAG)
            {
                Assert.NotNull(collider.GetComponent<SpriteRenderer>());
                continue;
            }
            // A rescue destroys the pickup's parent: that must be the astronaut, and only the astronaut.
            var astronaut = collider.Transform.Parent!.GameObject;
            Assert.NotNull(astronaut.GetComponent<SpacemanManager>());
            // A pickup hung directly under the group would take the whole group away with the
            // rescue.
            Assert.NotSame(group, astronaut);
            var under = new List<Collider2D>();
            astronaut.GetComponentsInChildren(under);
            Assert.All(under, c => Assert.Equal(Player.ASTRONAUT_TAG, c.GameObject.Tag));
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Through_its_whole_motion_the_group_keeps_to_its_slot_and_inside_the_walls(string file)
    {
        var (_, host, group) = Build(file);
        var colliders = Colliders(group);
        for (var frame = 0; frame < WATCHED_SECONDS / host.FrameDelta; frame++)
        {
            // The collider list is taken once, but each shape is computed anew per frame. The
            // check comes before the step, so the state Build leaves is covered too.
            foreach (var collider in colliders)
            {
                var shape = ShapeOf(collider);
                var where = $"{collider.GameObject.Name} at {host.Frame * host.FrameDelta:F1} s";
                Assert.True(shape.Min.Y >= SLOT_BOTTOM && shape.Max.Y <= SLOT_TOP, $"{where}: height {shape.Min.Y:F1} to {shape.Max.Y:F1}");
                // The tag decides first: astronauts must stay within 25.5 - 1 = 24.5, then beams
                // within 70, and other solids within 26.5.
                var side = collider.GameObject.Tag == Player.ASTRONAUT_TAG ? CORRIDOR - 1
                    : IsBeam(collider) ? BEAM_REACH
                    : CORRIDOR + TUCKED_UNDER_WALL;
                Assert.True(shape.Min.X >= -side && shape.Max.X <= side, $"{where}: across {shape.Min.X:F1} to {shape.Max.X:F1}");
            }
            host.Step();
        }
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void No_astronaut_starts_inside_an_obstacle(string file)
    {
        var (_, _, group) = Build(file);
        var colliders = Colliders(group);
        // The obstacle's distance to the pickup's centre must exceed the radius, so exact contact
        // fails as well: with a radius of 2, a distance of 2 is refused. Only the state after
        // Build's single step is examined.
        foreach (var pickup in colliders.Where(c => c.GameObject.Tag == Player.ASTRONAUT_TAG).Select(ShapeOf))
            foreach (var obstacle in colliders.Where(c => c.GameObject.Tag == Player.OBSTACLE_TAG))
                Assert.True(ShapeOf(obstacle).Distance(pickup.Centre) > pickup.Radius,
                    $"the astronaut at {pickup.Centre} touches {obstacle.GameObject.Name}");
    }

    [Fact]
    public void Every_pool_offers_enough_astronauts_to_reach_the_win_target_within_the_countdown()
    {
        // Each group that the climb makes adds its astronauts; a pool whose groups hold too few cannot be won in time.
        foreach (var pool in TemplateCatalog.Pools)
        {
            // The poorest template decides for its pool: counts of 5, 4 and 2 give 2 and fail. Min
            // throws on a pool without templates, so an empty pool fails too.
            var least = TemplatesFixture.Templates.Where(t => t.Pool == pool).Min(t => Astronauts(t.Definition.Parts));
            Assert.True(least >= 3, $"{pool}: a group with only {least} astronauts");
        }
    }

    /// <summary>
    /// Descends into nested parts, so one astronaut at the top level and two inside a group part
    /// give 3; a part with an empty list adds nothing further.
    /// </summary>
    private static int Astronauts(IReadOnlyList<PartDefinition> parts) => parts.Sum(p => (p.Type == PartType.Astronaut ? 1 : 0) + Astronauts(p.Parts));
}
