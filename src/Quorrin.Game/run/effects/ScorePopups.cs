using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// The "+1" that rises from a rescued astronaut and fades. The labels are made with the scene and
/// reused in turn, so a rescue allocates nothing; with reduced motion they fade where they appear.
/// </summary>
public sealed class ScorePopups : Component
{
    public const string TEXT = "+1";
    public const float SECONDS = 0.8f;
    private const float RISE = 150f;

    public UIText[] labels = [];

    private float[] _age = [];
    private Vector2[] _from = [];
    private Color _color;
    private int _next;
    private PlayerSettings? _settings;

    public override void Awake()
    {
        _age = new float[labels.Length];
        _from = new Vector2[labels.Length];
        Array.Fill(_age, SECONDS);
        _color = labels.Length > 0 ? labels[0].Color : Color.White;
        _settings = PlayerSettings.Of(World);
        foreach (var label in labels)
            label.GameObject.SetActive(false);
    }

    /// <summary>Shows a "+1" over a point of the world.</summary>
    public void Show(Vector3 at)
    {
        if (labels.Length == 0 || World.MainCamera is not { } camera || _age.Length != labels.Length)
            return;
        var i = _next;
        _next = (_next + 1) % labels.Length;
        var screen = camera.WorldToScreenPoint(at);
        var size = World.ScreenSize;
        _from[i] = new Vector2(screen.X - size.X / 2, size.Y / 2 - screen.Y);
        _age[i] = 0;
        labels[i].GameObject.SetActive(true);
        Place(i);
    }

    public override void Update()
    {
        // Real time: the last rescue of a level comes with the win's slow motion.
        var dt = Time.UnscaledDeltaTime;
        for (var i = 0; i < _age.Length; i++)
        {
            if (_age[i] >= SECONDS)
                continue;
            _age[i] += dt;
            if (_age[i] >= SECONDS)
                labels[i].GameObject.SetActive(false);
            else
                Place(i);
        }
    }

    private void Place(int i)
    {
        var t = _age[i] / SECONDS;
        var rise = _settings!.ReducedMotion ? 0 : RISE * (1 - (1 - t) * (1 - t));
        var rect = labels[i].GameObject.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = _from[i] + new Vector2(0, rise);
        labels[i].Color = _color.WithAlpha(_color.A / 255f * MathF.Min(1, (1 - t) * 2.5f));
    }
}
