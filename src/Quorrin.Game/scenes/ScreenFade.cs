using Quorrin.Engine;
using Quorrin.Engine.UI;

namespace Quorrin.Game.Scenes;

/// <summary>
/// A full-screen cover that fades to an opacity, so the menu can fade out into the run and the run fade in
/// from where the menu left off. Game time, like the wait for the scene load it goes with: when the social
/// screens stop the clock, the fade waits too. At nothing it switches itself off and costs no drawing.
/// </summary>
public sealed class ScreenFade : Component
{
    private UIImage? _cover;
    private float _opacity = -1;
    private float _from;
    private float _to;
    private float _seconds;
    private float _elapsed;

    /// <summary>Opacity of the cover now, 0 to 1: at first, that of the cover's own colour.</summary>
    public float Opacity => _opacity >= 0 ? _opacity : _opacity = (Cover?.Color.A ?? 0) / 255f;

    private UIImage? Cover => _cover ??= GetComponent<UIImage>();

    public void FadeTo(float opacity, float seconds)
    {
        _from = Opacity;
        _to = opacity;
        _seconds = seconds;
        _elapsed = 0;
        GameObject.SetActive(true);
        Apply(seconds <= 0 ? opacity : _from);
    }

    public override void Update()
    {
        if (_elapsed >= _seconds)
            return;
        _elapsed += Time.DeltaTime;
        var t = Math.Clamp(_elapsed / _seconds, 0, 1);
        // Eased at both ends, so neither the start nor the end of the fade shows as a step.
        Apply(_from + (_to - _from) * t * t * (3 - 2 * t));
    }

    private void Apply(float opacity)
    {
        _opacity = opacity;
        if (Cover is { } cover)
            cover.Color = cover.Color.WithAlpha(opacity);
        if (opacity <= 0 && _elapsed >= _seconds)
            GameObject.SetActive(false);
    }
}
