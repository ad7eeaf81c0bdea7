using System.Numerics;

namespace Quorrin.Engine;

/// <summary>
/// A burst of particles in the world (confetti, sparks, smoke), simulated in game time with a fixed
/// pool so that playing it allocates nothing. The renderer draws the live particles.
/// </summary>
public sealed class ParticleSystem : Component
{
    public struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Rotation;
        public float Spin;
        public Color Color;
        public float Size;
    }

    private Particle[] _particles = new Particle[24];
    private int _count = 24;
    private int _live;

    public Sprite? Sprite { get; set; }

    /// <summary>The size of the pool; it is made as soon as this is set (with a burst's template, say).</summary>
    public int Count
    {
        get => _count;
        set
        {
            _count = Math.Max(0, value);
            EnsurePool();
        }
    }
    public float Lifetime { get; set; } = 1f;
    public float LifetimeJitter { get; set; } = 0.3f;
    public float SpeedMin { get; set; } = 5f;
    public float SpeedMax { get; set; } = 15f;

    /// <summary>Direction of emission in degrees (90 is up) and the spread around it.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 360f;
    public Vector2 Gravity { get; set; }
    public float Drag { get; set; } = 1f;
    public float StartSize { get; set; } = 1f;
    public float EndSize { get; set; }
    public float SpinMax { get; set; } = 180f;
    public Color[] Colors { get; set; } = [Color.White];
    public int SortingOrder { get; set; } = 50;
    public bool PlayOnStart { get; set; } = true;
    public bool FadeOut { get; set; } = true;

    /// <summary>Drawn over the canvases rather than under them (confetti falling over the win panel).</summary>
    public bool DrawOverUI { get; set; }

    /// <summary>
    /// Particles move with the object rather than staying where they were emitted in the world: confetti
    /// that keeps to the screen while the camera settles.
    /// </summary>
    public bool LocalSpace { get; set; }

    /// <summary>Where a particle is in the world now.</summary>
    public Vector2 WorldPosition(in Particle p)
        => LocalSpace ? p.Position + new Vector2(Transform.Position.X, Transform.Position.Y) : p.Position;

    /// <summary>
    /// Where the particles' random numbers come from; the world's own when unset. Decoration that plays every
    /// frame takes a source of its own, so it never shifts what the game draws from the world's (which group comes next).
    /// </summary>
    public IRandom? Random { get; set; }

    public ReadOnlySpan<Particle> Live => _particles.AsSpan(0, _live);

    public override void Start()
    {
        if (PlayOnStart)
            Play();
    }

    /// <summary>A fresh burst: every particle of the pool starts again from the object.</summary>
    public void Play()
    {
        EnsurePool();
        for (var i = 0; i < Count; i++)
            _particles[i] = NewParticle();
        _live = Count;
    }

    /// <summary>
    /// Adds particles to those alive (a trail emits a few each frame); the pool of <see cref="Count"/> is never
    /// outgrown: while it is full, no more are added.
    /// </summary>
    public void Emit(int count)
    {
        EnsurePool();
        for (var i = 0; i < count && _live < Count; i++)
            _particles[_live++] = NewParticle();
    }

    private void EnsurePool()
    {
        if (_particles.Length < Count)
        {
            Array.Resize(ref _particles, Count);
            _live = Math.Min(_live, Count);
        }
    }

    private Particle NewParticle()
    {
        var origin = LocalSpace ? Vector2.Zero : new Vector2(Transform.Position.X, Transform.Position.Y);
        var random = Random ?? World.Random;
        var angle = (Direction + random.Range(-Spread / 2, Spread / 2)) * MathF.PI / 180f;
        var speed = random.Range(SpeedMin, SpeedMax);
        return new Particle
        {
            Position = origin,
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = MathF.Max(0.05f, Lifetime + random.Range(-LifetimeJitter, LifetimeJitter)),
            Rotation = random.Range(0f, 360f),
            Spin = random.Range(-SpinMax, SpinMax),
            Color = Colors[random.Range(0, Colors.Length)],
            Size = StartSize,
        };
    }

    public override void Update()
    {
        var dt = Time.DeltaTime;
        var damping = MathF.Max(0, 1 - Drag * dt);
        for (var i = 0; i < _live; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i--] = _particles[--_live];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            var t = p.Age / p.Life;
            p.Size = StartSize + (EndSize - StartSize) * t;
        }
    }

    /// <summary>Opacity of a particle now: fading over the last part of its life.</summary>
    public float AlphaOf(in Particle p) => FadeOut ? Math.Clamp((1 - p.Age / p.Life) * 2, 0, 1) : 1;
}
