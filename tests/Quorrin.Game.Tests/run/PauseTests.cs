/*
 * Drives a loaded PlayScene through pause and resume by key, mouse click and loss of focus, then
 * checks the PauseMenu, the world clock and the active scene. Keys go to the host first and take
 * effect in the Step that follows, while a click is checked with no Step after it. Freezing is
 * proved by taking the clock's time, letting seconds pass and finding the same value. Button finds
 * the live button by name and Click aims at its centre on screen, so the tests go through the same
 * hit area a player would use.
 */
using System.Numerics;
using Quorrin.Engine.Input;
using Quorrin.Engine.UI;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Run;

public class PauseTests
{
    private static PauseMenu Pause(PlayScene play) => play.World.FindObjectOfType<PauseMenu>()!;

    /// <summary>
    /// Only a button active in the hierarchy matches, and First throws when there is none, so a
    /// successful lookup also proves that the button is on show.
    /// </summary>
    private static UIButton Button(PlayScene play, string name)
        => play.World.Objects.First(o => o.Name == name && o.ActiveInHierarchy && o.GetComponent<UIButton>() is not null).GetComponent<UIButton>()!;

    private static void Click(PlayScene play, UIButton button) => play.Game.Host.Click(button.GetComponent<RectTransform>()!.GetScreenRect().Centre);

    [Theory]
    [InlineData(Key.Escape, Key.Escape)]
    [InlineData(Key.P, Key.P)]
    [InlineData(Key.PadStart, Key.PadStart)]
    [InlineData(Key.P, Key.PadB)]
    public void A_pause_key_freezes_the_run_under_the_panel_and_the_same_or_back_resumes_it(Key open, Key close)
    {
        using var play = PlayScene.Load(level: PlayScene.EMPTY_FIELD);
        play.Game.Host.Hold(new Vector2(900, 700));
        play.Step(30);
        play.Game.Host.PressKey(open);
        play.Step();
        Assert.True(Pause(play).IsOpen);

        // The values are read once the panel is open and compared exactly three seconds later,
        // with the finger still held, so any drift of clock, rocket or countdown fails.
        var time = play.World.Clock.Time;
        var rocket = play.Rocket.Transform.Position;
        var countdown = play.Countdown.timer!.Text;
        play.StepSeconds(3f);
        Assert.Equal(time, play.World.Clock.Time);
        Assert.Equal(rocket, play.Rocket.Transform.Position);
        Assert.Equal(countdown, play.Countdown.timer.Text);
        // The freeze comes from holding the clock, not from the time scale, which must still read
        // 1.
        Assert.Equal(1f, play.TimeScale);

        play.Game.Host.Release();
        play.Game.Host.PressKey(close);
        play.Step(2);
        Assert.False(Pause(play).IsOpen);
        Assert.False(play.World.Clock.IsHeld);
        Assert.True(play.World.Clock.Time > time);
    }

    [Fact]
    public void Menu_from_the_pause_panel_asks_first_and_stay_keeps_the_run()
    {
        using var play = PlayScene.Load(level: 3);
        play.Step(30);
        Pause(play).Open();
        play.Step();

        Click(play, Button(play, "Menu"));
        Assert.True(Pause(play).IsConfirming);
        Click(play, Button(play, "Stay"));
        Assert.False(Pause(play).IsConfirming);
        Assert.True(Pause(play).IsOpen);
        Assert.Equal(GameSetup.GAME_SCENE, play.World.ActiveScene);

        Click(play, Button(play, "Menu"));
        Click(play, Button(play, "Leave"));
        play.Step();
        Assert.Equal(GameSetup.START_SCENE, play.World.ActiveScene);
        Assert.False(play.World.Clock.IsHeld);
    }

    [Fact]
    public void A_lost_focus_opens_the_panel_and_the_run_stays_frozen_when_the_focus_comes_back()
    {
        using var play = PlayScene.Load(level: 3);
        play.Step(30);
        // The panel is checked before any Step, so it has to open within the SetPaused call
        // itself.
        play.World.SetPaused(true);
        Assert.True(Pause(play).IsOpen);
        play.World.SetPaused(false);
        var time = play.World.Clock.Time;
        play.StepSeconds(1f);
        Assert.True(Pause(play).IsOpen);
        Assert.Equal(time, play.World.Clock.Time);

        Click(play, Button(play, "Resume"));
        Assert.False(Pause(play).IsOpen);
        play.Step(5);
        Assert.True(play.World.Clock.Time > time);
    }

    [Fact]
    public void A_dead_rocket_has_no_pause_and_its_slow_motion_is_left_alone()
    {
        using var play = PlayScene.Load(level: 3);
        play.Step(30);
        // A crash sets the time scale to 0.1. Neither the pause key nor a focus lost and regained
        // may open the panel or put that scale back.
        play.Crash();
        play.Game.Host.PressKey(Key.P);
        play.Step();
        play.World.SetPaused(true);
        play.World.SetPaused(false);
        Assert.False(Pause(play).IsOpen);
        Assert.Equal(0.1f, play.TimeScale, 3);
    }

    [Fact]
    public void The_keyboard_focus_starts_on_resume_and_enter_presses_it()
    {
        using var play = PlayScene.Load(level: 3);
        play.Step(30);
        play.Game.Host.PressKey(Key.P);
        play.Step();
        Assert.Same(Button(play, "Resume"), play.World.UI.Selected);

        // Each key gets its own Step. Two Downs must end on Settings, and one Up must then bring
        // Enter to a button that closes the panel.
        play.Game.Host.PressKey(Key.Down);
        play.Step();
        play.Game.Host.PressKey(Key.Down);
        play.Step();
        Assert.True(play.World.UI.FocusVisible);
        Assert.Same(Button(play, "Settings"), play.World.UI.Selected);
        play.Game.Host.PressKey(Key.Up);
        play.Step();
        play.Game.Host.PressKey(Key.Enter);
        play.Step();
        Assert.False(Pause(play).IsOpen);
    }
}
