using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Scenes;

/// <summary>
/// A labelled on/off button of a settings panel. It reads the stored choice each frame, so a change made
/// elsewhere (an erase, the F3 key) shows at once, and a click flips the stored choice.
/// </summary>
public sealed class SettingSwitch : Component
{
    private Func<bool> _get = static () => false;
    private Action<bool> _set = static _ => { };
    private UIText? _state;
    private bool? _shown;

    public static UIButton Build(GameObject parent, string name, string label, Vector2 position, Func<bool> get, Action<bool> set)
    {
        var size = new Vector2(500, 100);
        var button = Ui.Button(parent, name, Look.BUTTON_SPRITE, Ui.Centre, position, size, color: Look.Accent);
        Ui.Text(button.GameObject, "Label", label, 38, Ui.Centre, new Vector2(-50, 0), size - new Vector2(160, 0), Look.Text, TextAlign.Left);
        var state = Ui.Text(button.GameObject, "State", "", 38, Ui.Centre, new Vector2(180, 0), new Vector2(120, 80), Look.Gold);
        var toggle = button.GameObject.AddComponent(new SettingSwitch { _get = get, _set = set, _state = state });
        button.AddListener(toggle.Flip);
        toggle.Refresh();
        return button;
    }

    public bool On => _get();

    public void Flip()
    {
        this.PlaySound("button");
        _set(!_get());
        Refresh();
    }

    public override void Update() => Refresh();

    private void Refresh()
    {
        var on = _get();
        if (_shown == on || _state is null) return;
        _shown = on;
        _state.Text = on ? "ON" : "OFF";
        _state.Color = on ? Look.Gold : Look.TextDim;
    }
}
