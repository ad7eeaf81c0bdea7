/*
 * Walks the menu by keyboard and pad alone, from the play button to the row below, back up, and
 * into the start of a run. The steps share one menu and one selection, so each relies on where the
 * one before left it.
 */
using Quorrin.Engine.Input;
using Quorrin.Engine.UI;
using Quorrin.Game.Run;
using Quorrin.Game.Tests.Progression;

namespace Quorrin.Game.Tests.Scenes;

[Collection(nameof(MenuCollection))]
public sealed class MenuFocusTests
{
    [Fact]
    public void The_focus_starts_on_play_which_names_the_saved_level_and_the_keys_reach_the_row_below()
    {
        using var menu = MenuWorld.Launch(prefs => prefs.SetInt(SavedKeys.LEVEL, 12));
        var host = menu.Game.Host;
        var level = menu.Scene.Front.Play.GameObject.Transform.Find("Level")!.GameObject.GetComponent<UIText>()!;
        Assert.Equal("LEVEL 12", level.Text);
        Assert.Same(menu.Scene.Front.Play, menu.World.UI.Selected);
        // Play is selected from the start, but the focus stays unseen until a key is used. The
        // first Tab only reveals it and doesn't move on.
        Assert.False(menu.World.UI.FocusVisible);

        host.PressKey(Key.Tab);
        host.Step();
        Assert.True(menu.World.UI.FocusVisible);
        Assert.Same(menu.Scene.Front.Play, menu.World.UI.Selected);

        host.PressKey(Key.PadDown);
        host.Step();
        Assert.NotSame(menu.Scene.Front.Play, menu.World.UI.Selected);
        var below = menu.World.UI.Selected!.GetComponent<RectTransform>()!.GetScreenRect().Centre.Y;
        Assert.True(below > MenuWorld.CentreOf(menu.Scene.Front.Play).Y);

        // Up may pass other controls on its way, so it gets at most three presses and stops once
        // play is reached.
        for (var i = 0; i < 3 && !ReferenceEquals(menu.World.UI.Selected, menu.Scene.Front.Play); i++)
        {
            host.PressKey(Key.Up);
            host.Step();
        }
        Assert.Same(menu.Scene.Front.Play, menu.World.UI.Selected);
        host.PressKey(Key.Enter);
        host.Step();
        Assert.Equal("start", menu.Scene.CanvasAnim.CurrentState);
    }
}
