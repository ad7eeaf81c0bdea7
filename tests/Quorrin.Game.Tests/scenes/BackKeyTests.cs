/*
 * Presses Escape in the menu and in a run and checks what each press closes, opens or leaves.
 * Every press goes through Back, which then steps the host until the effect can be read. The
 * presses within a test build on each other, since what is open at that moment decides what the
 * next one does, so their order matters. In the menu a counting application service shows whether
 * a quit was really asked for.
 */
using Quorrin.Engine.Input;
using Quorrin.Game.Platform;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Progression;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Scenes;

/// <summary>Esc is "back": it closes what is open, leaves a run, and asks before quitting from the menu.</summary>
[Collection(nameof(MenuCollection))]
public class BackKeyTests
{
    /// <summary>
    /// Registered as the application service, it turns a quit into a number the test can read.
    /// </summary>
    private sealed class RecordingApplication : IApplication
    {
        public int Quits;
        public void Quit() => Quits++;
    }

    /// <summary>
    /// The default of 40 frames gives a screen time to close; callers pass 1 or 2 where the effect
    /// must show at once.
    /// </summary>
    private static void Back(Engine.Hosting.HeadlessHost host, int settleFrames = 40)
    {
        host.PressKey(Key.Escape);
        host.Step(settleFrames);
    }

    [Fact]
    public void In_the_menu_back_closes_the_open_screen_first_then_asks_before_quitting()
    {
        using var menu = MenuWorld.Launch();
        var app = new RecordingApplication();
        menu.World.Services.Add<IApplication>(app);
        var host = menu.Game.Host;
        var quit = menu.World.Objects.First(o => o.Name == "QuitDialog");

        menu.Menu.OpenShop();
        host.Step(40);
        // The shop has to close without the quit dialog appearing: one press does one thing.
        Back(host);
        Assert.Equal("idle", menu.Scene.CanvasAnim.CurrentState);
        Assert.False(quit.ActiveSelf);

        menu.Menu.OpenSettings();
        Back(host);
        Assert.False(menu.Menu.isSettingsShow);

        Back(host);
        Assert.True(quit.ActiveSelf);
        Back(host); // back again answers "stay"
        Assert.False(quit.ActiveSelf);
        Assert.Equal(0, app.Quits);
        Assert.Equal(GameSetup.START_SCENE, menu.World.ActiveScene);
    }

    [Fact]
    public void In_a_run_back_closes_the_settings_panel_then_pauses_and_after_a_death_leaves_for_the_menu()
    {
        using var play = PlayScene.Load(level: 3);
        play.Step(30);
        play.Manager.OpenSettings();
        Back(play.Game.Host);
        Assert.False(play.Manager.isSettingsShow);
        Assert.Equal(GameSetup.GAME_SCENE, play.World.ActiveScene);

        // With the settings panel already closed, the same key now opens the pause menu, and the
        // next press closes it, still in the run.
        Back(play.Game.Host, settleFrames: 1);
        Assert.Equal(GameSetup.GAME_SCENE, play.World.ActiveScene);
        Assert.True(play.World.FindObjectOfType<PauseMenu>()!.IsOpen);
        Back(play.Game.Host, settleFrames: 1);
        Assert.False(play.World.FindObjectOfType<PauseMenu>()!.IsOpen);

        // After a death there is nothing to pause, so one press leaves for the menu. Score 0 and
        // time scale 1 show that the run leaves neither its points nor a stopped or slowed clock
        // behind.
        play.Crash();
        Back(play.Game.Host, settleFrames: 1);
        Assert.Equal(GameSetup.START_SCENE, play.World.ActiveScene);
        Assert.Equal(0, Params.currentScore);
        Assert.Equal(1f, play.World.Clock.TimeScale);
    }

    [Fact]
    public void An_Esc_that_ends_a_text_edit_is_not_back()
    {
        using var play = PlayScene.Load(level: 3);
        play.Step(30);
        // Builds a text field on the run's canvas, for the click below to start an edit in it. The
        // Escape that follows belongs to that edit, so the run's scene must stay active.
        var field = play.World.CreateObject("Field", play.World.Find("Canvas")!.Transform);
        field.AddComponent(new Engine.UI.RectTransform { Size = new(400, 100) });
        field.AddComponent(new Engine.UI.UIImage());
        field.AddComponent(new Engine.UI.UIInputField());
        play.Game.Host.Click(new System.Numerics.Vector2(540, 960));
        Back(play.Game.Host, settleFrames: 2);
        Assert.Equal(GameSetup.GAME_SCENE, play.World.ActiveScene);
    }
}
