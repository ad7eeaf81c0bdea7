/*
 * Fills one world with a heavy drawing load laid out the same way on each build, and keeps it
 * moving. Build sets up the camera, backdrop, sprites and particle bursts, then calls Hud for the
 * overlay canvas. From then on three small components do the work: Drift moves a sprite, Replay
 * restarts a burst, and Animate drives the HUD through references that Hud hands it. They step by
 * the clock, so two runs match frame for frame only when their frame times do.
 */
using System.Globalization;
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using static Quorrin.Desktop.Diagnostics.SceneKit;

namespace Quorrin.Desktop.Diagnostics;

/// <summary>
/// "RendererBusy": more than the play scene ever shows at once, for frame-time measurements. A
/// background, 150 spinning and falling sprites of mixed pictures at the play scene's sizes (several
/// times its obstacles and astronauts), particle bursts again and again, and a HUD whose texts, bars
/// and ring change every frame over a list that keeps scrolling.
/// </summary>
internal static class RendererBusyScene
{
    public const string NAME = "RendererBusy";
    public const int SPRITES = 150;

    /// <summary>
    /// Picked with equal chance, so 150 sprites give about 17 of each. Changing the number or order
    /// of entries changes which pictures the seeded layout shows.
    /// </summary>
    private static readonly string[] _pictures =
    [
        "Sprites/Obstacles/asteroid_1", "Sprites/Obstacles/asteroid_2", "Sprites/Obstacles/asteroid_3", "Sprites/Obstacles/mine",
        "Sprites/Obstacles/comet", "Sprites/Obstacles/satellite", "Sprites/Astronaut", "Sprites/AstronautGlow", "Sprites/Skins/4",
    ];

    public static void Build(World world)
    {
        SceneKit.Camera(world, 50);
        var back = Canvas(world, "Background", -1);
        back.AddComponent(new UIImage { Sprite = SceneKit.Sprite(world, "Sprites/Bg/bg_2"), Color = Color.White });

        // The fixed seed repeats sizes, places, pictures and speeds on each build. The values are
        // drawn in sequence, so adding, removing or reordering a draw in the loop shifts all that
        // follow, and timings no longer compare with earlier ones.
        var random = new Random(7);
        for (var i = 0; i < SPRITES; i++)
        {
            var size = 2.5f + (float)random.NextDouble() * 5.5f;
            var at = new Vector3(-27 + (float)random.NextDouble() * 54, -55 + (float)random.NextDouble() * 110, 0);
            var sprite = Sprite(world, "Obstacle", _pictures[random.Next(_pictures.Length)], at, new Vector2(size), random.Next(3));
            sprite.GameObject.AddComponent(new Drift { Spin = -120 + (float)random.NextDouble() * 240, Fall = 4 + (float)random.NextDouble() * 12 });
        }
        for (var i = 0; i < 3; i++)
        {
            var burst = world.CreateObject("Burst");
            burst.Transform.Position = new Vector3(-15 + i * 15, 10 - i * 12, 0);
            burst.AddComponent(new ParticleSystem
            {
                Sprite = SceneKit.Sprite(world, i == 1 ? "Sprites/Fx/confetti" : "Sprites/Fx/spark"),
                Count = 60,
                Lifetime = 1.2f,
                SpeedMin = 8,
                SpeedMax = 25,
                Gravity = new Vector2(0, -10),
                StartSize = 1.6f,
                EndSize = 0.4f,
                Colors = [Color.Hex(0xFFD166), Color.Hex(0xFF4D6D), Color.Hex(0x2ECC71), Color.Hex(0x6C5CE7)],
            });
            // Intervals of 0.7, 0.9 and 1.1 s all fall short of the 1.2 s particle lifetime, and
            // as they differ the bursts drift in and out of step.
            burst.AddComponent(new Replay { Every = 0.7f + i * 0.2f });
        }
        Hud(world);
    }

    private static void Hud(World world)
    {
        var hud = Canvas(world, "Hud", 0);
        // The references must all be set before the first Update, which uses them without a null
        // check.
        var animated = world.CreateObject("Animated").AddComponent(new Animate());
        animated.Counter = Text(hud, "Counter", new Vector2(0, 840), new Vector2(600, 110), "", 84);
        Image(hud, "Track", new Vector2(0, 720), new Vector2(620, 56), "Sprites/UI/progress_bg", Color.White).SliceBorder = 28;
        animated.Bar = Image(hud, "Bar", new Vector2(0, 720), new Vector2(620, 56), "Sprites/UI/progress_fill", Color.Hex(0x2ECC71));
        animated.Bar.FillMethod = FillMethod.Horizontal;
        Image(hud, "RingBack", new Vector2(0, -560), new Vector2(260, 260), "Sprites/UI/continue_ring_bg", Color.White);
        animated.Ring = Image(hud, "Ring", new Vector2(0, -560), new Vector2(260, 260), "Sprites/UI/continue_ring", Color.White);
        animated.Ring.FillMethod = FillMethod.Radial360;

        var view = Image(hud, "List", new Vector2(0, -800), new Vector2(1000, 200), "Sprites/UI/panel", Color.Hex(0x1E1A4A, 200));
        view.SliceBorder = 72;
        var scroll = view.GameObject.AddComponent(new ScrollRect { DecelerationRate = 1 });
        // Twelve cards at a 300 pitch make 3600, over three times the 1000-wide view. Centres run
        // from -1650 to 1650, so the outer slots end exactly at the content's edges, ±1800.
        var content = Rect(view.GameObject, "Content", Vector2.Zero, new Vector2(12 * 300, 200));
        scroll.Content = content.GetComponent<RectTransform>();
        for (var i = 0; i < 12; i++)
        {
            var card = Image(content, "Card", new Vector2(-1650 + i * 300, 0), new Vector2(270, 170), "Sprites/UI/button_blue", Color.White);
            card.SliceBorder = 64;
            Image(card.GameObject, "Icon", new Vector2(-80, 0), new Vector2(90, 90), "Sprites/UI/icon_trophy", Color.White);
            Text(card.GameObject, "Name", new Vector2(40, 0), new Vector2(150, 60), $"No. {i + 1}", 40);
        }
        animated.List = scroll;
        // Labels alternate left and right while stepping down 60 each, from y 560 to 140.
        for (var i = 0; i < 8; i++)
            Text(hud, "Label", new Vector2(i % 2 == 0 ? -300 : 300, 560 - i * 60), new Vector2(420, 56), $"Label {i} with an outline", 36);
    }

    private sealed class Drift : Component
    {
        public float Spin;
        public float Fall;

        public override void Update()
        {
            Transform.Rotate(Spin * Time.DeltaTime);
            var p = Transform.Position;
            p.Y -= Fall * Time.DeltaTime;
            // Adding the full 120 height rather than resetting to the top keeps the overshoot:
            // -60.5 becomes 59.5, so sprites of equal speed keep their spacing.
            if (p.Y < -60) p.Y += 120;
            Transform.Position = p;
        }
    }

    private sealed class Replay : Component
    {
        public float Every;
        /// <summary>
        /// Starts at zero, so the first Update plays the burst at once.
        /// </summary>
        private float _left;

        public override void Update()
        {
            _left -= Time.DeltaTime;
            if (_left > 0) return;
            // Reset, not added to, so time past the deadline is dropped and the real interval is
            // Every rounded up to a whole frame.
            _left = Every;
            GetComponent<ParticleSystem>()?.Play();
        }
    }

    private sealed class Animate : Component
    {
        public UIText? Counter;
        public UIImage? Bar;
        public UIImage? Ring;
        public ScrollRect? List;

        public override void Update()
        {
            var t = (float)Time.Time;
            // A new string each frame, as a countdown or a frame-rate readout makes.
            Counter!.Text = Time.FrameCount.ToString(CultureInfo.InvariantCulture);
            // The remainder is taken after the product: at t = 6, 1.2 % 1 gives 0.2. The bar
            // refills every 5 s, while the ring empties from 1 in about 3.3 s.
            Bar!.FillAmount = t * 0.2f % 1;
            Ring!.FillAmount = 1 - t * 0.3f % 1;
            // Swings between -600 and 600 over about 12.6 s, so the list reverses direction
            // instead of running one way.
            List!.Velocity = new Vector2(MathF.Sin(t * 0.5f) * 600, 0);
        }
    }
}
