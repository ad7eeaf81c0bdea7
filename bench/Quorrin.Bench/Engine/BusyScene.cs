using System.Collections;
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Hosting;
using Quorrin.Engine.Physics;

/// <summary>
/// A scene shaped like a run: ~500 live objects turning and drifting, a few sequences waiting, a handful of
/// colliders, and (when asked) churn like a run's: a group of parts made from a template every few frames and
/// destroyed a while later, and a particle burst made and destroyed after a delay.
/// </summary>
public static class BusyScene
{
    private static readonly WaitForSeconds _oneSecond = new(1);

    private sealed class Spin : Component
    {
        public float Speed;
        public override void Update() => Transform.Rotate(Speed * Time.DeltaTime);
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        public override void Start() => StartCoroutine(Tick());
        private IEnumerator Tick()
        {
            while (true)
            {
                yield return _oneSecond;
                Ticks++;
            }
        }
    }

    /// <summary>Makes a group every 6 frames and destroys the oldest beyond 20, with a burst every 15 frames.</summary>
    private sealed class Churn : Component
    {
        public Prefab Group = null!;
        public Prefab Burst = null!;
        private readonly Queue<GameObject> _alive = new();
        private int _frame;

        public override void Update()
        {
            _frame++;
            if (_frame % 6 == 0)
            {
                _alive.Enqueue(Instantiate(Group, new Vector3(0, _frame % 50, 0)));
                if (_alive.Count > 20)
                    Destroy(_alive.Dequeue());
            }
            if (_frame % 15 == 0)
                Destroy(Instantiate(Burst, Vector3.Zero), 0.5f);
        }
    }

    private static readonly Prefab _group = new("Group", w =>
    {
        var root = w.CreateObject("Group");
        for (var i = 0; i < 4; i++)
        {
            var part = w.CreateObject("Part", root.Transform);
            part.Transform.LocalPosition = new Vector3(i * 3 - 4, 0, 0);
            part.AddComponent(new Spin { Speed = 20 });
            part.AddComponent(new BoxCollider2D { Size = new Vector2(2, 1) });
        }
        return root;
    });

    private static readonly Prefab _burst = new("Burst", w =>
    {
        var obj = w.CreateObject("Burst");
        obj.AddComponent(new ParticleSystem { Count = 20, Lifetime = 0.4f });
        return obj;
    });

    public static HeadlessHost Create(int objects, bool churn = false)
    {
        var world = new World(new MemoryLog(), new SystemRandom(7));
        var host = new HeadlessHost(world);
        world.RegisterScene("Busy", w =>
        {
            var rocket = w.CreateObject("Player");
            rocket.AddComponent(new Rigidbody2D { Velocity = new Vector2(0, 1) });
            rocket.AddComponent(new CircleCollider2D { Radius = 1.5f });
            for (var i = 0; i < objects; i++)
            {
                var obj = w.CreateObject("Part " + i);
                obj.Transform.Position = new Vector3(i % 20 - 10, i / 20 * 3, 0);
                obj.AddComponent(new Spin { Speed = 10 + i % 7 });
                if (i % 60 == 0) obj.AddComponent(new BoxCollider2D { Size = new Vector2(4, 1) });
                if (i % 100 == 0) obj.AddComponent(new Ticker());
            }
            if (churn)
                w.CreateObject("Churn").AddComponent(new Churn { Group = _group, Burst = _burst });
        });
        world.RegisterScene("Empty", _ => { });
        return host;
    }
}
