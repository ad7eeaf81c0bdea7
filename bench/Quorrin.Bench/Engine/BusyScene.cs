/*
 * Builds a headless world and registers two scenes in it, one populated and one empty; the caller
 * picks one with LoadScene and then steps the host. Position, speed and extra components depend on
 * the object's index alone, so equal counts give equal layouts.
 */
using System.Collections;
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Hosting;
using Quorrin.Engine.Physics;

/// <summary>A scene shaped like a run: ~500 live objects turning and drifting, a few sequences waiting, a handful of colliders.</summary>
public static class BusyScene
{
    /// <summary>
    /// Shared by the Ticker sequences, so their endless loops reuse one wait object instead of
    /// allocating one per round.
    /// </summary>
    private static readonly WaitForSeconds OneSecond = new(1);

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
                yield return OneSecond;
                Ticks++;
            }
        }
    }

    public static HeadlessHost Create(int objects)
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
                // Integer division makes rows of 20, three units apart: i = 45 gives x = 5 - 10 =
                // -5 and y = 2 * 3 = 6.
                obj.Transform.Position = new Vector3(i % 20 - 10, i / 20 * 3, 0);
                obj.AddComponent(new Spin { Speed = 10 + i % 7 });
                if (i % 60 == 0) obj.AddComponent(new BoxCollider2D { Size = new Vector2(4, 1) });
                if (i % 100 == 0) obj.AddComponent(new Ticker());
            }
        });
        world.RegisterScene("Empty", _ => { });
        return host;
    }
}
