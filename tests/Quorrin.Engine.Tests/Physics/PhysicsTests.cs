using System.Numerics;
using Quorrin.Engine.Physics;

namespace Quorrin.Engine.Tests.Physics;

public class PhysicsTests
{
    private static (World, Hosting.HeadlessHost, Probe, Rigidbody2D) Mover()
    {
        var (world, host, _) = TestWorld.Create();
        host.FrameDelta = 0.02f;
        var rocket = world.CreateObject("Rocket");
        var body = rocket.AddComponent(new Rigidbody2D());
        rocket.AddComponent(new CircleCollider2D { Radius = 1 });
        var probe = rocket.AddComponent(new Probe());
        return (world, host, probe, body);
    }

    private static int Triggers(Probe p, string name) => p.Journal.Count(j => j.StartsWith("probe.Trigger:" + name));

    [Fact]
    public void An_overlap_reports_its_begin_once_and_again_after_separating()
    {
        var (world, host, probe, body) = Mover();
        var box = world.CreateObject("Box");
        box.Transform.Position = new Vector3(5, 0, 0);
        box.AddComponent(new BoxCollider2D { Size = new Vector2(2, 2) });

        body.Velocity = new Vector2(10, 0); // through the box and out
        host.Step(60);
        Assert.Equal(1, Triggers(probe, "Box"));

        body.Velocity = new Vector2(-10, 0); // back through it
        host.Step(60);
        Assert.Equal(2, Triggers(probe, "Box"));
    }

    [Fact]
    public void A_disabled_collider_reports_nothing()
    {
        var (world, host, probe, _) = Mover();
        var box = world.CreateObject("Box");
        box.AddComponent(new BoxCollider2D { Size = new Vector2(2, 2) }).Enabled = false;
        host.Step(10);
        Assert.Equal(0, Triggers(probe, "Box"));
    }

    [Fact]
    public void A_kinematic_body_stays_put()
    {
        var (_, host, _, body) = Mover();
        body.Velocity = new Vector2(3, 4);
        body.IsKinematic = true;
        host.Step(50);
        Assert.Equal(Vector3.Zero, body.Transform.Position);
    }

    [Fact]
    public void A_dynamic_body_moves_by_its_velocity_in_game_time()
    {
        var (world, host, _, body) = Mover();
        body.Velocity = new Vector2(0, 30);
        world.Clock.TimeScale = 0.5f;
        host.Step(100); // 2 s real, 1 s game
        Assert.Equal(30f, body.Transform.Position.Y, 3);
    }

    // A frame longer than a physics step catches up with as many steps as fit; the rest waits for the next frame.
    [Theory]
    [InlineData(1, 2)]  // 0.05 s: two steps, 0.01 s left over
    [InlineData(3, 7)]  // 0.15 s: the left-overs add up to a seventh step
    [InlineData(5, 12)]
    public void A_long_frame_runs_every_physics_step_it_spans(int frames, int steps)
    {
        var (_, host, probe, body) = Mover();
        host.FrameDelta = 0.05f;
        body.Velocity = new Vector2(10, 0);

        host.Step(frames);

        Assert.Equal(steps, probe.Journal.Count(j => j.StartsWith("probe.Fixed@")));
        Assert.Equal(steps * 0.02f * 10, body.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(0f, false)]  // upright bar beside the rocket
    [InlineData(90f, true)]  // turned flat, it reaches across the rocket
    public void Colliders_follow_their_objects_rotation(float rotation, bool overlaps)
    {
        var (world, host, probe, _) = Mover();
        var bar = world.CreateObject("Bar");
        bar.Transform.Position = new Vector3(8.5f, 0, 0);
        bar.Transform.LocalRotation = rotation;
        bar.AddComponent(new BoxCollider2D { Size = new Vector2(2, 16) });
        host.Step();
        Assert.Equal(overlaps ? 1 : 0, Triggers(probe, "Bar"));
    }

    [Theory]
    [InlineData(0f, 0f, true)]    // polygon over the circle
    [InlineData(2.2f, 0f, false)] // just clear of its right edge
    [InlineData(1.9f, 1.9f, false)] // corner region: circle misses the corner
    [InlineData(1.1f, 1.1f, true)]
    public void CircleAgainstPolygon(float x, float y, bool overlaps)
    {
        var (world, host, probe, _) = Mover();
        var square = world.CreateObject("Square");
        square.Transform.Position = new Vector3(x, y, 0);
        square.AddComponent(new PolygonCollider2D { Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)] });
        host.Step();
        Assert.Equal(overlaps ? 1 : 0, Triggers(probe, "Square"));
    }

    // A 12 x 6 box turned a quarter: it spans 3 either side across and 6 up and down.
    [Theory]
    [InlineData(3.9f, 0f, true)]
    [InlineData(4.1f, 0f, false)]
    [InlineData(0f, 6.9f, true)]
    [InlineData(0f, 7.1f, false)]
    [InlineData(3.8f, 6.8f, false)] // inside the bounds, but clear of the corner
    public void A_circle_query_sees_a_turned_box_where_it_is(float x, float y, bool overlaps)
    {
        var (world, _, _) = TestWorld.Create();
        var box = world.CreateObject("Box");
        box.Transform.Rotation = 90;
        var collider = box.AddComponent(new BoxCollider2D { Size = new Vector2(12, 6) });

        Assert.Equal(overlaps, collider.OverlapsCircle(new Vector2(x, y), 1f));
    }
}
