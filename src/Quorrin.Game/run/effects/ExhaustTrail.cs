using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Physics;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// Exhaust puffs left behind the rocket's nozzle while it flies, spaced along its path so that a fast
/// rocket draws a line rather than dots. Its own object (not the rocket's child) carries the particles
/// and is moved from puff to puff. Off with reduced motion, and once the rocket is dead or has won.
/// </summary>
public sealed class ExhaustTrail : Component
{
    public const float NOZZLE = -2.3f;
    private const float SPACING = 0.7f;
    private const int MAX_PUFFS_PER_FRAME = 4;
    private const float MOVING = 1f;

    public Player? Rocket;

    private ParticleSystem? _puffs;
    private Rigidbody2D? _body;
    private Vector3 _last;
    private PlayerSettings? _settings;

    public override void Awake()
    {
        _puffs = GetComponent<ParticleSystem>();
        _body = Rocket?.GetComponent<Rigidbody2D>();
        _settings = PlayerSettings.Of(World);
        _last = Nozzle();
    }

    public override void Update()
    {
        if (Rocket is null || _puffs is null || _body is null)
            return;
        var nozzle = Nozzle();
        var flying = !Rocket.isDead && !Params.levelCopmlete && _body.Velocity.LengthSquared() > MOVING * MOVING && Time.DeltaTime > 0;
        if (flying && !_settings!.ReducedMotion)
        {
            var path = nozzle - _last;
            var puffs = Math.Clamp((int)(path.Length() / SPACING), 1, MAX_PUFFS_PER_FRAME);
            for (var i = 1; i <= puffs; i++)
            {
                Transform.Position = _last + path * (i / (float)puffs);
                _puffs.Emit(1);
            }
        }
        _last = nozzle;
    }

    private Vector3 Nozzle() => Rocket is null ? Vector3.Zero : Rocket.Transform.TransformPoint(new Vector3(0, NOZZLE, 0));
}
