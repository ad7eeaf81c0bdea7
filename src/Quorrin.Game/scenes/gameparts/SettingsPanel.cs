using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>
/// The run's settings card, slid in above the pause panel: the music switch and the two switches that
/// matter in a run, reduced motion and the frame-rate readout, each showing the saved choice. The volumes
/// are the menu's.
/// </summary>
internal static class SettingsPanel
{
    private static readonly Vector2 _size = new(540, 440);
    private static readonly Vector2 _shown = new(-290, -245);
    private static readonly Vector2 _hidden = new(330, -245);

    public static void Build(GameObject canvas, GameManager gm)
    {
        var panel = Ui.Image(canvas, "SettingsPanel", Look.PANEL_SPRITE, Ui.TopRight, _hidden, _size, Look.Panel);
        panel.SliceBorder = Look.PANEL_SLICE;
        var root = panel.GameObject;
        root.AddComponent(new CanvasGroup());
        gm.soundOff = Ui.IconButton(root, "MusicOff", Look.Icon("music_on"), Ui.Centre, new Vector2(0, 125), 110, gm.MusicOff, Look.Play).GameObject;
        gm.soundOn = Ui.IconButton(root, "MusicOn", Look.Icon("music_off"), Ui.Centre, new Vector2(0, 125), 110, gm.MusicOn, Look.Danger).GameObject;
        root.AddComponent(new SavedMusicSwitches { soundOff = gm.soundOff, soundOn = gm.soundOn });
        Ui.Text(root, "MusicLabel", "MUSIC", 30, Ui.Centre, new Vector2(0, 45), new Vector2(200, 50), Look.TextDim);
        var world = canvas.World;
        SettingSwitch.Build(root, "ReducedMotion", "REDUCED MOTION", new Vector2(0, -45),
            () => PlayerSettings.Of(world).ReducedMotion, on => PlayerSettings.Of(world).ReducedMotion = on);
        SettingSwitch.Build(root, "FrameRate", "FRAME RATE (F3)", new Vector2(0, -155),
            () => PlayerSettings.Of(world).ShowFrameRate, on => PlayerSettings.Of(world).ShowFrameRate = on);

        var rect = root.GetComponent<RectTransform>()!;
        var animator = root.AddComponent<Animator>();
        // It also slides over the paused run, whose game time stands still.
        animator.UnscaledTime = true;
        animator.AddState("settings_show").Move(rect, _shown, alpha: 1f);
        animator.AddState("idle").Move(rect, _hidden, alpha: 0f);
        animator.Snap("idle");
        gm.settingsAnim = animator;
    }
}
