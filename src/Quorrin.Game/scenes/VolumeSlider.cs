/*
 * Builds a label, a track and a fill, then ties the slider to one stored volume through the
 * caller's get and set, so the same code serves any volume in PlayerSettings.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Scenes;

/// <summary>A labelled volume slider of a settings panel: it shows the stored volume and stores and applies a new one at once.</summary>
public static class VolumeSlider
{
    public static UISlider Build(GameObject parent, string name, string label, Vector2 position, Func<PlayerSettings, float> get, Action<PlayerSettings, float> set)
    {
        var world = parent.World;
        Ui.Text(parent, name + "Label", label, 32, Ui.Centre, position + new Vector2(0, 48), new Vector2(460, 44), Look.TextDim, TextAlign.Left);
        var track = Ui.Image(parent, name, Look.PROGRESS_TRACK_SPRITE, Ui.Centre, position, new Vector2(460, 44), Look.Field);
        track.SliceBorder = 22;
        var fill = Ui.Image(track.GameObject, "Fill", Look.PROGRESS_FILL_SPRITE, Ui.Centre, Vector2.Zero, new Vector2(460, 44), Look.Play);
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var slider = track.GameObject.AddComponent(new UISlider { Fill = fill });
        slider.Show(get(PlayerSettings.Of(world)));
        // Attached after Show, so displaying the stored volume cannot write it back through this
        // handler. The value is stored first because ApplyVolumes is passed none; with no
        // AudioManager in the world, it is only stored.
        slider.Changed += volume =>
        {
            set(PlayerSettings.Of(world), volume);
            world.FindObjectOfType<AudioManager>()?.ApplyVolumes();
        };
        return slider;
    }
}
