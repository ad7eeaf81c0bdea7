using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// "rescued / needed" on the HUD. The texts for every score up to the target are made once per target,
/// so a rescue changes the label without making garbage and a restart makes none either.
/// </summary>
public sealed class RescueCount : Component
{
    private static readonly Dictionary<int, string[]> _byTarget = new();

    private UIText? _label;
    private string[] _texts = [];
    private int _shown = -1;

    public override void Awake() => _label = GetComponent<UIText>();

    public override void Start()
    {
        var needed = Math.Max(0, Params.currentWinTarget);
        if (!_byTarget.TryGetValue(needed, out var texts))
        {
            texts = new string[needed + 1];
            for (var i = 0; i <= needed; i++)
                texts[i] = DecimalText.Of(i) + " / " + DecimalText.Of(needed);
            _byTarget[needed] = texts;
        }
        _texts = texts;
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
