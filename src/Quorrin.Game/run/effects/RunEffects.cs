using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Scenes;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// How the run's moments look: a rescue raises a "+1"; a crash shakes the camera and flashes the
/// screen before its tint settles. Everything here only looks, in real time (the crash and the win
/// come with slow motion); with reduced motion there is no shake and no flash, and the "+1" stays put.
/// </summary>
public sealed class RunEffects : Component
{
    public const float FLASH_SECONDS = 0.3f;
    private const float SHAKE = 1.4f;
    private const byte FLASH_PEAK = 210;

    public ScorePopups? popups;
    public CameraShake? shake;
    public UIImage? crashTint;

    private float _flashLeft;
    private Color _tint;
    private PlayerSettings? _settings;

    public override void Awake()
    {
        _tint = crashTint?.Color ?? Look.Flash;
        _settings = PlayerSettings.Of(World);
    }

    public void Rescued(Vector3 at) => popups?.Show(at);

    public void Crashed()
    {
        if (_settings!.ReducedMotion)
            return;
        shake?.Kick(SHAKE);
        _flashLeft = FLASH_SECONDS;
        Flash();
    }

    public override void Update()
    {
        if (_flashLeft <= 0)
            return;
        _flashLeft = MathF.Max(0, _flashLeft - Time.UnscaledDeltaTime);
        Flash();
    }

    private void Flash()
    {
        if (crashTint is null)
            return;
        var t = _flashLeft / FLASH_SECONDS;
        crashTint.Color = _tint with { A = (byte)(_tint.A + (FLASH_PEAK - _tint.A) * t * t) };
    }
}
