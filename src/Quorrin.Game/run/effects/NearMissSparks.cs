using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Physics;
using Quorrin.Game.Level;
using Quorrin.Game.Progression;

namespace Quorrin.Game.Run.Effects;

/// <summary>
/// A spark where the rocket skims an obstacle: one burst each time an obstacle (not a wall) comes within
/// a short reach of the rocket without the rocket dying. It only looks: the query reports no contact and
/// the burst draws its random numbers from a source of its own. A swish sounds with it; with reduced
/// motion only the swish.
/// </summary>
public sealed class NearMissSparks : Component
{
    /// <summary>From the rocket's centre: its hull reaches 2.3 up and about 1.7 to the corners.</summary>
    public const float REACH = 3.6f;
    private const float LOOK_AROUND = 20f;
    private const int TRACKED = 8;

    public Player? Rocket;

    private ParticleSystem? _sparks;
    private readonly List<Collider2D> _colliders = new(256);
    private Collider2D?[] _near = new Collider2D?[TRACKED];
    private Collider2D?[] _nearNow = new Collider2D?[TRACKED];
    private PlayerSettings? _settings;

    public override void Awake()
    {
        _sparks = GetComponent<ParticleSystem>();
        _settings = PlayerSettings.Of(World);
    }

    public override void Update()
    {
        Array.Clear(_nearNow);
        if (Rocket is not null && !Rocket.isDead && !Params.levelCopmlete && Time.DeltaTime > 0)
            Look(Rocket.Transform.Position);
        (_near, _nearNow) = (_nearNow, _near);
    }

    private void Look(Vector3 rocket)
    {
        var centre = new Vector2(rocket.X, rocket.Y);
        _colliders.Clear();
        World.FindObjectsOfType(_colliders);
        var count = 0;
        for (var i = 0; i < _colliders.Count && count < TRACKED; i++)
        {
            var collider = _colliders[i];
            var obj = collider.GameObject;
            if (!collider.Enabled || obj.Tag != Player.OBSTACLE_TAG || obj.GetComponent<WallManager>() is not null)
                continue;
            var at = collider.Transform.Position;
            if (MathF.Abs(at.X - rocket.X) > LOOK_AROUND || MathF.Abs(at.Y - rocket.Y) > LOOK_AROUND || !collider.OverlapsCircle(centre, REACH))
                continue;
            _nearNow[count++] = collider;
            if (Array.IndexOf(_near, collider) < 0)
                Spark(centre, new Vector2(at.X, at.Y));
        }
    }

    public const string SOUND = "nearmiss";

    private void Spark(Vector2 rocket, Vector2 obstacle)
    {
        this.PlaySound(SOUND);
        if (_sparks is null || _settings!.ReducedMotion)
            return;
        var toward = obstacle - rocket;
        var edge = toward.LengthSquared() > 0.0001f ? rocket + Vector2.Normalize(toward) * (REACH * 0.7f) : rocket;
        Transform.Position = new Vector3(edge, 0);
        _sparks.Play();
    }
}
