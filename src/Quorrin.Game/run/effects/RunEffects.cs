using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Progression;
using Quorrin.Game.Scenes;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// How the run's moments look: a rescue raises a "+1"; a crash breaks the rocket apart, shakes the
/// camera and flashes the screen for a moment; a win flashes it gold for a moment. The overlays are
/// clear but for their flash, so the crash and the win are seen, not washed over. Everything here only
/// looks, in real time (the crash and the win come with slow motion); with reduced motion there is no
/// break-up, no shake and no flash, and the "+1" stays put.
/// </summary>
public sealed class RunEffects : Component
{
    public const float FLASH_SECONDS = 0.3f;
    private const float SHAKE = 1.4f;
    private const byte FLASH_PEAK = 210;

    public ScorePopups? popups;
    public CameraShake? shake;
    public UIImage? crashTint;
    public UIImage? winTint;
    public Player? rocket;
    public ParticleSystem? shards;

    private float _flashLeft;
    private UIImage? _flashing;
    private bool _won;
    private PlayerSettings? _settings;

    public override void Awake()
    {
        _settings = PlayerSettings.Of(World);
        Clear(crashTint);
        Clear(winTint);
    }

    public void Rescued(Vector3 at) => popups?.Show(at);

    public void Crashed()
    {
        if (_settings!.ReducedMotion)
            return;
        if (rocket is not null && shards is not null)
        {
            shards.Transform.Position = rocket.Transform.Position;
            shards.Play();
            if (rocket.GetComponent<SpriteRenderer>() is { } hull)
                hull.Enabled = false;
        }
        shake?.Kick(SHAKE);
        StartFlash(crashTint);
    }

    public override void Update()
    {
        if (!_won && Params.levelCopmlete)
        {
            _won = true;
            if (!_settings!.ReducedMotion)
                StartFlash(winTint);
        }
        if (_flashLeft <= 0)
            return;
        _flashLeft = MathF.Max(0, _flashLeft - Time.UnscaledDeltaTime);
        Flash();
    }

    private void StartFlash(UIImage? tint)
    {
        Clear(_flashing);
        _flashing = tint;
        _flashLeft = FLASH_SECONDS;
        Flash();
    }

    private void Flash()
    {
        if (_flashing is null)
            return;
        var t = _flashLeft / FLASH_SECONDS;
        _flashing.Color = _flashing.Color with { A = (byte)(FLASH_PEAK * t * t) };
    }

    private static void Clear(UIImage? tint)
    {
        if (tint is not null)
            tint.Color = tint.Color with { A = 0 };
    }
}
