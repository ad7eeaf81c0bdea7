using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Ads;

namespace Quorrin.Game.Scenes;

/// <summary>
/// A button that asks for a rewarded video: pressable only while a video is ready, and saying that one is
/// loading otherwise (at first, and in the seconds after a video closed) rather than looking dead.
/// </summary>
public sealed class AdButtonState : Component
{
    public const string LOADING = "LOADING AD…";

    private UIButton? _button;
    private UIText? _label;
    /// <summary>The label as the button was built: what it says while a video is ready.</summary>
    private string _readyText = "";
    private bool? _shown;

    public static AdButtonState On(UIButton button)
    {
        var label = button.GameObject.Transform.Find("Label")?.GameObject.GetComponent<UIText>();
        return button.GameObject.AddComponent(new AdButtonState { _label = label, _readyText = label?.Text ?? "" });
    }

    public override void Awake()
    {
        _button = GetComponent<UIButton>();
        Refresh();
    }

    public override void Update() => Refresh();

    private void Refresh()
    {
        var ready = IronSourceManager.instance is { } ads && ads.IsLiveIn(World) && ads.VideoReady;
        if (ready == _shown || _button is null) return;
        _shown = ready;
        _button.Interactable = ready;
        if (_label is not null) _label.Text = ready ? _readyText : LOADING;
    }
}
