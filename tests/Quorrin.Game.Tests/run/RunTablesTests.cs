/*
 * Checks the run's tables and formulas: background, countdown length and win target by level,
 * steering velocity, camera following, damping and the frame rate readout. Pure functions are
 * called directly with values at the edges of their ranges. Where it matters that the scene really
 * uses a result, a PlayScene is loaded and stepped as well.
 */
using System.Numerics;
using Quorrin.Game.Level;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

public class RunTablesTests
{
    /// <summary>
    /// The rows sit on the edges of each band. Bands are 10 levels wide from 10 to 39 and 20 wide
    /// from 60 to 119. Null means no picture of its own, which holds below 10, from 40 to 59 and
    /// from 120 on.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(9, null)]
    [InlineData(10, "Sprites/Bg/bg_2")]
    [InlineData(19, "Sprites/Bg/bg_2")]
    [InlineData(20, "Sprites/Bg/bg_3")]
    [InlineData(29, "Sprites/Bg/bg_3")]
    [InlineData(30, "Sprites/Bg/bg_4")]
    [InlineData(39, "Sprites/Bg/bg_4")]
    [InlineData(40, null)]
    [InlineData(45, null)]
    [InlineData(59, null)]
    [InlineData(60, "Sprites/Bg/bg_2")]
    [InlineData(79, "Sprites/Bg/bg_2")]
    [InlineData(80, "Sprites/Bg/bg_3")]
    [InlineData(99, "Sprites/Bg/bg_3")]
    [InlineData(100, "Sprites/Bg/bg_4")]
    [InlineData(119, "Sprites/Bg/bg_4")]
    [InlineData(120, null)]
    [InlineData(0, null)]
    public void Background_by_level(int level, string? sprite) => Assert.Equal(sprite, GameManager.BackgroundFor(level));

    /// <summary>
    /// Level 45 has no background of its own and must show the default, while 119 is the last level
    /// with bg_4.
    /// </summary>
    [Theory]
    [InlineData(45)]
    [InlineData(119)]
    public void The_scene_shows_the_levels_background_or_keeps_its_own(int level)
    {
        using var scene = PlayScene.Load(level);
        scene.Step();
        Assert.Equal(GameManager.BackgroundFor(level) ?? Quorrin.Game.Scenes.Look.DEFAULT_BACKGROUND, scene.Manager.spaceBg!.Sprite?.Path);
    }

    /// <summary>
    /// Levels below 1 get the shortest time and the last band has no upper end. The class is named
    /// in full because Timer alone could also mean the one in System.Threading.
    /// </summary>
    [Theory]
    [InlineData(-3, 20)]
    [InlineData(1, 20)]
    [InlineData(10, 20)]
    [InlineData(11, 30)]
    [InlineData(20, 30)]
    [InlineData(21, 35)]
    [InlineData(50, 35)]
    [InlineData(51, 40)]
    [InlineData(1000, 40)]
    public void Countdown_length_by_level(int level, int seconds) => Assert.Equal(seconds, global::Quorrin.Game.Run.Timer.SecondsFor(level));

    [Fact]
    public void The_countdown_reads_N_then_N_minus_1_after_a_game_second()
    {
        using var scene = PlayScene.Load(level: 11);
        scene.Step();
        Assert.Equal("30", scene.Countdown.timer!.Text);
        // The extra 0.02 seconds carry the clock safely past the full second, so rounding of the
        // frame times cannot leave the label at 30.
        scene.StepSeconds(1.02f);
        Assert.Equal("29", scene.Countdown.timer.Text);
    }

    /// <summary>
    /// Each pair of neighbouring rows, such as 5 and 6, marks a step in the target. Zero and
    /// negative levels fall into the first band, and high levels stay at 30.
    /// </summary>
    [Theory]
    [InlineData(-7, 10)]
    [InlineData(0, 10)]
    [InlineData(5, 10)]
    [InlineData(6, 12)]
    [InlineData(10, 12)]
    [InlineData(11, 15)]
    [InlineData(15, 15)]
    [InlineData(16, 18)]
    [InlineData(20, 18)]
    [InlineData(21, 20)]
    [InlineData(30, 20)]
    [InlineData(31, 25)]
    [InlineData(50, 25)]
    [InlineData(51, 30)]
    [InlineData(1000, 30)]
    [InlineData(5000, 30)]
    public void Win_target_by_level(int level, int target) => Assert.Equal(target, LevelManager.WinTargetFor(level));

    /// <summary>
    /// The expected velocity is the unit vector from rocket to finger times 100, with its depth
    /// dropped and 30 added upwards. Depth counts in the length, so the planar speed stays just
    /// under 100: the second row gives about 99.995 + 30. In the last row the length is 0, and the
    /// result must still be a plain number.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector2> Steering => new()
    {
        // Finger exactly over the rocket: only the depth is left, so the planar part is 0.
        { new Vector3(0, 5, 0), new Vector3(0, 5, -10), new Vector2(0, 30) },
        // Far above: nearly full speed up, plus the push.
        { new Vector3(0, 0, 0), new Vector3(0, 1000, -10), new Vector2(0, 100 * 1000 / MathF.Sqrt(1000 * 1000 + 100) + 30) },
        // Ten to the right: 100 × 10 / √200 sideways.
        { new Vector3(0, 0, 0), new Vector3(10, 0, -10), new Vector2(70.71068f, 30) },
        // Both planes the same: no direction at all.
        { new Vector3(3, 3, 0), new Vector3(3, 3, 0), new Vector2(0, 30) },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void Steering_velocity(Vector3 rocket, Vector3 finger, Vector2 expected)
    {
        var v = Player.SteeringVelocity(rocket, finger, 100f);
        Assert.Equal(expected.X, v.X, 3);
        Assert.Equal(expected.Y, v.Y, 3);
    }

    [Fact]
    public void A_held_finger_on_the_rocket_drifts_it_straight_up_and_lifting_stops_it_next_frame()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        var camera = scene.World.MainCamera!;
        // The screen point is worked out from the rocket's current place, so the planar part of
        // the steering is 0 and only the upward push of 30 remains.
        var onRocket = camera.WorldToScreenPoint(scene.Rocket.Transform.Position);
        scene.Game.Host.Hold(onRocket);
        scene.Step();
        Assert.Equal(new Vector2(0, 30), scene.Rocket.rb!.Velocity);
        scene.Game.Host.Release();
        scene.Step();
        Assert.Equal(Vector2.Zero, scene.Rocket.rb.Velocity);
    }

    [Fact]
    public void The_camera_follows_height_only_and_aims_above_the_rocket()
    {
        using var scene = PlayScene.Load(level: PlayScene.EMPTY_FIELD);
        scene.Step();
        var rocket = scene.Rocket.Transform;
        // The rocket is moved sideways as well as down. The camera's X must stay exactly 0, while
        // its height has three seconds to settle near -40 plus the offset.
        rocket.Position = new Vector3(12, -40, 0);
        scene.StepSeconds(3f);
        var camera = scene.World.MainCamera!.Transform.Position;
        Assert.Equal(0f, camera.X);
        Assert.Equal(-40f + Quorrin.Game.Scenes.GameParts.GameWorldLayout.CAMERA_Y_OFFSET, camera.Y, 1);
        Assert.Equal(FollowPlayer.DEPTH_OFFSET, camera.Z, 3);
    }

    [Fact]
    public void The_smooth_damp_reaches_the_target_without_passing_it()
    {
        var velocity = Vector3.Zero;
        var position = Vector3.Zero;
        var target = new Vector3(0, 10, 0);
        var highest = 0f;
        for (var i = 0; i < 120; i++)
        {
            // The velocity is passed by reference and carries over from step to step, so it must
            // start at zero for the curve from rest to apply.
            position = SmoothDamp.Step(position, target, ref velocity, 0.3f, 1f / 60);
            highest = MathF.Max(highest, position.Y);
            // The exact critically damped curve from rest: 1 - (1 + ωt)e^(-ωt) of the way, ω = 2 / 0.3.
            var wt = 2f / 0.3f * (i + 1) / 60f;
            // Every step is held to the curve, not just the end. After 18 steps, at 0.3 seconds,
            // ωt is 2 and the position is 10 × (1 − 3e^(−2)), about 5.94.
            Assert.Equal(10f * (1 - (1 + wt) * MathF.Exp(-wt)), position.Y, 3);
        }
        Assert.True(highest <= 10f);
        Assert.Equal(10f, position.Y, 2);
    }

    [Fact]
    public void The_frame_rate_readout_counts_frames_per_real_second()
    {
        using var scene = PlayScene.Load(level: 1);
        scene.Step();
        // The wait is a little over one second so that a full second of frames has been counted
        // before the readout is checked.
        scene.StepSeconds(1.1f);
        var fps = scene.World.FindObjectOfType<FPSCounter>()!;
        Assert.Equal(60, fps.FramesPerSec);
        Assert.Equal("60 fps", fps.text!.Text);
    }
}
