/*
 * Steers the rocket on level 3 through the headless host, by pointer presses and by held
 * directions, and reads the result from its position, its velocity and the steer marker. For a
 * press, the place where it begins decides: begun on the settings gear it never steers, begun on
 * the field it goes on steering even over the gear. The ten frames stepped first let the run get
 * going before a start position is noted.
 */
using System.Numerics;
using Quorrin.Engine.Input;
using Quorrin.Engine.UI;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

public class SteeringTests
{
    private static Vector2 GearCentre(PlayScene play)
        => play.World.Find("SettingsButton")!.GetComponent<RectTransform>()!.GetScreenRect().Centre;

    [Fact]
    public void A_press_that_begins_on_the_gear_does_not_steer_while_one_on_the_field_beside_it_does()
    {
        using var play = PlayScene.Load(level: 3);
        play.Step(10);
        var gear = GearCentre(play);
        var startX = play.Rocket.Transform.Position.X;

        play.Game.Host.Hold(gear);
        play.Step(20);
        Assert.Equal(startX, play.Rocket.Transform.Position.X, 3);
        // Without the release and a frame to notice it, the next Hold would only move the press
        // that began on the gear.
        play.Game.Host.Release();
        play.Step();

        // Screen Y grows downward, so this point lies 200 below the gear's centre, on the field.
        play.Game.Host.Hold(gear + new Vector2(0, 200));
        play.Step(20);
        Assert.True(play.Rocket.Transform.Position.X > startX + 1f);
    }

    [Fact]
    public void A_press_that_begins_on_the_field_keeps_steering_when_it_slides_over_a_control()
    {
        using var play = PlayScene.Load(level: 3);
        play.Step(10);
        var gear = GearCentre(play);
        play.Game.Host.Hold(gear + new Vector2(0, 200));
        // This frame lets the press begin on the field; the Hold after it moves the same press,
        // with no release between.
        play.Step();
        play.Game.Host.Hold(gear);
        var x = play.Rocket.Transform.Position.X;
        play.Step(10);
        Assert.True(play.Rocket.Transform.Position.X > x);
    }

    [Theory]
    [InlineData(1, 0, InputDevice.Keyboard)]
    [InlineData(-1, 0, InputDevice.Gamepad)]
    [InlineData(0.7f, -0.7f, InputDevice.Gamepad)]
    public void A_held_direction_flies_the_rocket_toward_a_marked_point_around_it(float x, float y, InputDevice device)
    {
        using var play = PlayScene.Load(level: 3);
        play.Step(10);
        var marker = play.World.Objects.First(o => o.Name == "SteerMarker");
        var start = play.Rocket.Transform.Position;
        Assert.False(marker.ActiveSelf);

        play.Game.Host.Steer(new Vector2(x, y), device);
        play.Step(8);
        var moved = play.Rocket.Transform.Position - start;
        Assert.Equal(MathF.Sign(x), MathF.Sign(moved.X));
        Assert.True(marker.ActiveSelf);
        Assert.Equal(device, play.World.Input.LastDevice);
        var rocketOnScreen = play.World.MainCamera!.WorldToScreenPoint(play.Rocket.Transform.Position);
        var markerOnScreen = marker.GetComponent<RectTransform>()!.GetScreenRect().Centre;
        // The marker stands around the rocket, not on it, so the distance is measured on the
        // screen and given a range.
        Assert.InRange(Vector2.Distance(rocketOnScreen, markerOnScreen), 250f, 390f);

        play.Game.Host.Steer(Vector2.Zero);
        // One frame without a direction must be enough to hide the marker and stop the rocket
        // completely.
        play.Step();
        Assert.False(marker.ActiveSelf);
        Assert.Equal(Vector2.Zero, play.Rocket.rb!.Velocity);
    }
}
