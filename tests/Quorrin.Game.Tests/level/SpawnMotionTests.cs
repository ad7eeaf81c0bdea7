/*
 * Checks the four motions of ObstacleMovement: size pulse, turn, side swing and up-down swing.
 * Moving builds a world with one configured object, and the tests step it frame by frame and
 * compare its transform with values worked out by hand. Each motion has its own switch value, and
 * the swings and the pulse use their phase before advancing it.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Hosting;
using Quorrin.Game.Level;

namespace Quorrin.Game.Tests.Level;

public class SpawnMotionTests
{
    /// <summary>
    /// Transform and settings are in place before the component is added, so the start it records
    /// is the one given here. Unless told otherwise, an object starts at (4, 10, 0) with scale (2,
    /// 3, 1).
    /// </summary>
    private static (HeadlessHost Host, ObstacleMovement Motion) Moving(Action<ObstacleMovement> set, Vector3? at = null, Vector3? scale = null)
    {
        var world = new World(new MemoryLog(), new SystemRandom(3));
        var host = new HeadlessHost(world);
        var obj = world.CreateObject("Part");
        obj.Transform.Position = at ?? new Vector3(4, 10, 0);
        obj.Transform.LocalScale = scale ?? new Vector3(2, 3, 1);
        var motion = new ObstacleMovement();
        set(motion);
        obj.AddComponent(motion);
        return (host, motion);
    }

    [Fact]
    public void With_every_switch_at_zero_nothing_changes_whatever_the_other_values()
    {
        // These values would all matter if their motion ran, but the pulse and side speeds, the
        // up-down distance and the turn speed stay at zero.
        var (host, m) = Moving(m => { m.scaleSizeValue = 1; m.sideMoveDistance = 5; m.upDownMoveSpeed = 3; m.angleForSideMove = 1; m.angleForUpDownMove = 1; });
        host.Step(30);
        Assert.Equal(new Vector3(4, 10, 0), m.Transform.Position);
        Assert.Equal(new Vector3(2, 3, 1), m.Transform.LocalScale);
        Assert.Equal(0f, m.Transform.Rotation);
    }

    [Fact]
    public void The_size_pulse_uses_each_phase_then_advances_it_and_sets_both_axes()
    {
        var (host, m) = Moving(m => { m.scaleSizeValue = 0.5f; m.scaleChangeSpeedX = 2; });
        host.Step();
        // The sine of phase 0 is 0, so X and Y keep their size. Z going from 1 to 0 shows that the
        // pulse did write the scale.
        Assert.Equal(new Vector3(2, 3, 0), m.Transform.LocalScale);  // first frame: phase 0
        var t = 1f / 60;
        Assert.Equal(2 * t, m.angleX, 5);
        host.Step();
        // The phase is now 2/60, about 0.033, so X is near 2.017. Y has no speed, so its phase
        // stays at 0.
        Assert.Equal(2 + MathF.Sin(2 * t) * 0.5f, m.Transform.LocalScale.X, 5);
        Assert.Equal(3f, m.Transform.LocalScale.Y);
        Assert.Equal(0f, m.angleY);
    }

    [Fact]
    public void The_turn_is_degrees_per_game_second_counter_clockwise()
    {
        var (host, m) = Moving(m => m.rotationSpeed = 90);
        host.Step(60);
        Assert.Equal(90f, m.Transform.Rotation, 2);
    }

    [Fact]
    public void The_side_swing_is_switched_by_its_speed_and_pins_x_to_the_start_plus_the_swing()
    {
        // A distance of 0 with a speed still counts as on: X is pulled back from 9 to 4, while the
        // Y of 12 is left alone.
        var (host, m) = Moving(m => { m.sideMoveSpeed = 3; m.sideMoveDistance = 0; });
        m.Transform.Position = new Vector3(4, 10, 0);
        host.Step();
        m.Transform.Position = new Vector3(9, 12, 0);
        host.Step();
        Assert.Equal(new Vector3(4, 12, 0), m.Transform.Position);

        // The sine of a quarter turn is 1, so the first frame shows 4 + 2 = 6.
        var (host2, m2) = Moving(m => { m.sideMoveSpeed = 1; m.sideMoveDistance = 2; m.angleForSideMove = MathF.PI / 2; });
        host2.Step();
        Assert.Equal(6f, m2.Transform.Position.X, 4);  // the start phase shows first
    }

    [Fact]
    public void The_up_down_swing_is_switched_by_its_distance_and_with_no_speed_moves_once()
    {
        // The sine of π/6 is 0.5, giving 10 + 4 × 0.5 = 12. With no speed the phase stands still,
        // so further frames give the same height.
        var (host, m) = Moving(m => { m.upDownMoveDistance = 4; m.upDownMoveSpeed = 0; m.angleForUpDownMove = MathF.PI / 6; });
        host.Step();
        Assert.Equal(12f, m.Transform.Position.Y, 4);
        host.Step(20);
        Assert.Equal(12f, m.Transform.Position.Y, 4);
        Assert.Equal(4f, m.Transform.Position.X);
    }

    [Fact]
    public void Both_swings_move_around_the_recorded_start()
    {
        // The phases put the swings at opposite ends: X is 4 + 2 = 6 and Y is 10 - 3 = 7.
        var (host, m) = Moving(m => { m.sideMoveSpeed = 1; m.sideMoveDistance = 2; m.angleForSideMove = MathF.PI / 2; m.upDownMoveDistance = 3; m.angleForUpDownMove = -MathF.PI / 2; });
        host.Step();
        Assert.Equal(6f, m.Transform.Position.X, 4);
        Assert.Equal(7f, m.Transform.Position.Y, 4);
    }
}
