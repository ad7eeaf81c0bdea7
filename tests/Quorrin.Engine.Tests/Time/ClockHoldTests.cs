/*
 * Checks that holding the clock stops game time, delayed calls and physics while real time runs
 * on. An owner is whatever object is passed to Hold, and the clock runs again only once every
 * owner has released it; the time scale stays untouched meanwhile.
 */
namespace Quorrin.Engine.Tests.Time;

public class ClockHoldTests
{
    [Fact]
    public void Game_time_stands_still_while_any_owner_holds_the_clock_and_the_time_scale_is_left_as_the_game_set_it()
    {
        var (world, host, _) = TestWorld.Create();
        host.FrameDelta = 0.1f;
        world.Clock.TimeScale = 0.5f;
        object pause = new(), focus = new();
        var called = false;
        world.CreateObject("A").AddComponent(new Probe()).Invoke(() => called = true, 0.5f);

        world.Clock.Hold(pause);
        // A second hold by the same owner adds nothing: one Release(pause) is enough below, since
        // holds are kept per owner and not counted.
        world.Clock.Hold(pause);
        world.Clock.Hold(focus);
        host.Step(20);
        Assert.Equal(0, world.Clock.Time, 6);
        Assert.False(called);

        world.Clock.Release(pause);
        host.Step(5);
        Assert.Equal(0, world.Clock.Time, 6); // the other owner still holds it

        world.Clock.Release(focus);
        world.Clock.Release(focus);
        Assert.False(world.Clock.IsHeld);
        Assert.Equal(0.5f, world.Clock.TimeScale);
        host.Step(10);
        // Only the last 10 frames count: 10 × 0.1 s × 0.5 = 0.5 s, exactly the delay of the call.
        // Real time counts all 35 frames, 3.5 s.
        Assert.Equal(0.5, world.Clock.Time, 4);
        Assert.True(called);
        Assert.InRange(world.Clock.RealTimeSinceStartup, 3.49, 3.51); // real time ran on throughout
    }

    [Fact]
    public void No_physics_step_runs_while_the_clock_is_held()
    {
        var (world, host, _) = TestWorld.Create();
        var body = world.CreateObject("Body").AddComponent(new Quorrin.Engine.Physics.Rigidbody2D { Velocity = new(0, 10) });
        world.Clock.Hold(this);
        host.Step(30);
        Assert.Equal(0f, body.Transform.Position.Y);
        world.Clock.Release(this);
        host.Step(30);
        Assert.True(body.Transform.Position.Y > 4f);
    }
}
