using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// "rescued / needed" on the HUD. The texts for every score up to the target are made when the run
/// starts, so a rescue changes the label without making garbage.
/// </summary>
public sealed class RescueCount : Component
{
    private UIText? _label;
    private string[] _texts = [];
    private int _shown = -1;

    public override void Awake() => _label = GetComponent<UIText>();

    public override void Start()
    {
        var needed = Math.Max(0, Params.currentWinTarget);
        _texts = new string[needed + 1];
        for (var i = 0; i <= needed; i++)
            _texts[i] = DecimalText.Of(i) + " / " + DecimalText.Of(needed);
        Update();
    }

    public override void Update()
    {
        if (_label is null || Params.currentScore == _shown)
            return;
        _shown = Params.currentScore;
        _label.Text = _shown >= 0 && _shown < _texts.Length ? _texts[_shown] : DecimalText.Of(_shown) + " / " + DecimalText.Of(Params.currentWinTarget);
    }
}
