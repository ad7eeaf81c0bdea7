using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Run;

namespace Quorrin.Game.Scenes.GameParts;

/// <summary>A small panel that slides in under the settings button with the two music switches.</summary>
internal static class SettingsPanel
{
    private static readonly Vector2 _shown = new(-95, -330);
    private static readonly Vector2 _hidden = new(260, -330);

    public static void Build(GameObject canvas, GameManager gm)
    {
        var panel = Ui.Image(canvas, "SettingsPanel", Look.PANEL_SPRITE, Ui.TopRight, _hidden, new Vector2(170, 300), Look.Panel);
        panel.SliceBorder = Look.PANEL_SLICE;
        panel.GameObject.AddComponent(new CanvasGroup());
        gm.soundOff = Ui.IconButton(panel.GameObject, "MusicOff", Look.Icon("music_on"), Ui.Centre, new Vector2(0, 60), 120, gm.MusicOff, Look.Play).GameObject;
        gm.soundOn = Ui.IconButton(panel.GameObject, "MusicOn", Look.Icon("music_off"), Ui.Centre, new Vector2(0, 60), 120, gm.MusicOn, Look.Danger).GameObject;
        gm.soundOn.SetActive(false);
        Ui.Text(panel.GameObject, "MusicLabel", "MUSIC", 32, Ui.Centre, new Vector2(0, -50), new Vector2(160, 50), Look.TextDim);

        var rect = panel.GetComponent<RectTransform>()!;
        var animator = panel.GameObject.AddComponent<Animator>();
        // It also slides over the paused run, whose game time stands still.
        animator.UnscaledTime = true;
        animator.AddState("settings_show").Move(rect, _shown, alpha: 1f);
        animator.AddState("idle").Move(rect, _hidden, alpha: 0f);
        animator.Snap("idle");
        gm.settingsAnim = animator;
    }
}
