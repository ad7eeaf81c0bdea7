/*
 * Animates the ad's background from a fixed set of pictures made once in the constructor. Advance
 * is the single entry for each frame: it drifts the sky, flies the rocket, moves the astronauts
 * and tests them for rescue, then runs the bursts and the counter text. Astronauts and stars that
 * leave are moved back to the top, while exhaust puffs and bursts are pools whose idle members are
 * picked by a spent timer, so no object is created during play. Rescued both feeds the label and
 * chooses the rocket's skin.
 */
using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.UI;
using Quorrin.Game.Scenes;

namespace Quorrin.Services.Ads;

/// <summary>
/// The moving picture behind the house ad's texts: stars stream down past a rocket that weaves toward
/// the next astronaut and rescues it with a flash and a "+1", changing skin at each rescue.
/// Positions are canvas units from the centre, y up; everything moves by real time.
/// </summary>
internal sealed class HouseAdFlight
{
    private const int STAR_COUNT = 90;
    private const int SPARKLE_COUNT = 7;
    private const int ASTRONAUT_COUNT = 3;
    private const int EXHAUST_COUNT = 14;
    private const float ROCKET_Y = -330;
    private const float ASTRONAUT_SPEED = 430;
    /// <summary>
    /// Vertical spacing between astronauts; at 430 units a second one arrives about every 1.3
    /// seconds.
    /// </summary>
    private const float ASTRONAUT_GAP = 560;

    // Astronauts appear below the title block, fading in, so they never cross the texts.
    private const float APPEAR_Y = 260;
    /// <summary>
    /// A distance, not a time: an astronaut is invisible at y = 260 and fully shown from y = 120
    /// down.
    /// </summary>
    private const float FADE_IN = 140;
    private const float RESCUE_DISTANCE = 120;
    private const float BURST_SECONDS = 0.7f;

    private readonly HouseAdPictures _pictures;
    /// <summary>
    /// A fixed seed, so each flight on a screen of the same size starts with the same sky and
    /// astronauts.
    /// </summary>
    private readonly Random _random = new(20_24);
    /// <summary>
    /// Half the screen, which is the distance from the centre to the edges in the coordinates used
    /// here.
    /// </summary>
    private readonly Vector2 _half;
    private readonly List<Drifter> _stars = new();
    private readonly List<Drifter> _sparkles = new();
    private readonly List<Astronaut> _astronauts = new();
    private readonly List<Puff> _exhaust = new();
    private readonly List<Burst> _bursts = new();
    private readonly UIImage _nebulaA;
    private readonly UIImage _nebulaB;
    private readonly UIImage _flame;
    private readonly UIImage _flameCore;
    private readonly UIImage _rocket;
    private float _time;
    private float _rocketX;
    /// <summary>
    /// Seconds until the next exhaust puff; it starts at zero, so the first frame emits one.
    /// </summary>
    private float _nextPuff;

    public HouseAdFlight(GameObject layer, HouseAdPictures pictures)
    {
        _pictures = pictures;
        _half = layer.World.ScreenSize / 2;
        _nebulaA = pictures.Place(layer, "Nebula", HouseAdLook.GLOW, Ui.Centre, new Vector2(-260, 260), new Vector2(1500), HouseAdLook.NebulaViolet);
        _nebulaB = pictures.Place(layer, "Nebula", HouseAdLook.GLOW, Ui.Centre, new Vector2(320, -520), new Vector2(1300), HouseAdLook.NebulaTeal);
        for (var i = 0; i < STAR_COUNT; i++)
            _stars.Add(NewStar(layer));
        for (var i = 0; i < SPARKLE_COUNT; i++)
            _sparkles.Add(NewSparkle(layer));
        // Starting heights are 80, 640 and 1200. At 80 the first has passed its whole fade-in, so
        // it is visible at once.
        for (var i = 0; i < ASTRONAUT_COUNT; i++)
            _astronauts.Add(NewAstronaut(layer, APPEAR_Y - FADE_IN - 40 + i * ASTRONAUT_GAP)); // the first already on its way: every frame shows a chase
        for (var i = 0; i < EXHAUST_COUNT; i++)
            _exhaust.Add(new Puff(pictures.Place(layer, "Exhaust", HouseAdLook.GLOW, Ui.Centre, new Vector2(0, -2000), new Vector2(40), HouseAdLook.Flame)));
        _flame = pictures.Place(layer, "Flame", HouseAdLook.GLOW, Ui.Centre, Vector2.Zero, new Vector2(150, 190), HouseAdLook.Flame);
        _flameCore = pictures.Place(layer, "FlameCore", HouseAdLook.GLOW, Ui.Centre, Vector2.Zero, new Vector2(70, 90), HouseAdLook.FlameCore);
        _rocket = pictures.Place(layer, "Rocket", HouseAdPictures.Skin(0), Ui.Centre, new Vector2(0, ROCKET_Y), new Vector2(170, 266), Color.White);
        for (var i = 0; i < ASTRONAUT_COUNT; i++)
            _bursts.Add(NewBurst(layer));
        // Starts the rocket in the first astronaut's column, so it does not have to swing over
        // from the centre. The picture itself moves there on the first Advance.
        _rocketX = _astronauts[0].X;
    }

    public int Rescued { get; private set; }

    /// <summary>The "RESCUED n" label of the title block; kept up to date here.</summary>
    public UIText? CounterLabel { get; set; }

    /// <summary>
    /// The rocket moves before the astronauts because the rescue test reads its position of this
    /// same frame. A dt of zero is valid and simply puts everything in its place, which the ad
    /// relies on when it is laid out.
    /// </summary>
    public void Advance(float dt)
    {
        _time += dt;
        // Worked out afresh from the total time rather than added up, so the drift stays within 40
        // units of its resting place.
        _nebulaA.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-260 + 40 * MathF.Sin(_time * 0.3f), 260);
        _nebulaB.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(320, -520 + 50 * MathF.Cos(_time * 0.25f));
        foreach (var star in _stars)
            star.Stream(dt, _time, _half, _random);
        foreach (var sparkle in _sparkles)
            sparkle.Stream(dt, _time, _half, _random);
        FlyRocket(dt);
        foreach (var astronaut in _astronauts)
            MoveAstronaut(astronaut, dt);
        foreach (var burst in _bursts)
            burst.Advance(dt);
        if (CounterLabel is not null)
            CounterLabel.Text = "RESCUED " + Rescued.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void FlyRocket(float dt)
    {
        // Bobs in place while the stars stream past; steers for the lowest astronaut still ahead.
        var y = ROCKET_Y + 18 * MathF.Sin(_time * 2.6f);
        var target = NextTarget();
        // Closes a share of the remaining gap each frame, about 4% at 60 frames a second, so the
        // turn eases out. The cap at 1 makes a long frame land on the target instead of
        // overshooting it.
        _rocketX += (target - _rocketX) * Math.Min(1f, dt * 2.6f);
        var rocket = new Vector2(_rocketX, y);
        _rocket.GetComponent<RectTransform>()!.AnchoredPosition = rocket;
        // Swings between 0.8 and 1.2. The core takes 2 - flicker, so it shrinks while the outer
        // flame grows.
        var flicker = 1f + 0.12f * MathF.Sin(_time * 31f) + 0.08f * MathF.Sin(_time * 17f);
        Set(_flame, rocket + new Vector2(0, -150), flicker);
        Set(_flameCore, rocket + new Vector2(0, -128), 2f - flicker);

        _nextPuff -= dt;
        if (_nextPuff <= 0)
        {
            _nextPuff = 0.05f;
            // A puff lives 0.55 s and one is emitted every 0.05 s, so about 11 are in use and the
            // pool of 14 normally has one spare. If none is free, this puff is skipped.
            var free = _exhaust.Find(p => p.Life <= 0);
            free?.Emit(rocket + new Vector2((float)(_random.NextDouble() - 0.5) * 30, -170));
        }
        foreach (var puff in _exhaust)
            puff.Advance(dt);
    }

    /// <summary>
    /// Ignores astronauts more than 40 units below the rocket's base height, as those can no longer
    /// be caught. With heights 80, 640 and 1200 it picks the one at 80; with none ahead the rocket
    /// heads for the centre.
    /// </summary>
    private float NextTarget()
    {
        Astronaut? next = null;
        foreach (var a in _astronauts)
            if (a.Y > ROCKET_Y - 40 && (next is null || a.Y < next.Y))
                next = a;
        return next?.X ?? 0;
    }

    private void MoveAstronaut(Astronaut a, float dt)
    {
        a.Y -= ASTRONAUT_SPEED * dt;
        a.Phase += dt;
        // The sway is added to the drawn position and leaves X alone. The rocket steers for X, and
        // a sway of at most 36 stays well inside the rescue distance.
        var sway = 36 * MathF.Sin(a.Phase * 1.7f);
        var at = new Vector2(a.X + sway, a.Y);
        a.Body.GetComponent<RectTransform>()!.AnchoredPosition = at;
        a.Halo.GetComponent<RectTransform>()!.AnchoredPosition = at;
        a.Halo.GetComponent<RectTransform>()!.Scale = 1f + 0.1f * MathF.Sin(a.Phase * 4f);
        // Opacity from height: y = 190 gives (260 - 190) / 140 = 0.5. Above 260 the clamp keeps it
        // at 0.
        var shown = Math.Clamp((APPEAR_Y - a.Y) / FADE_IN, 0, 1);
        a.Body.Color = Color.White.WithAlpha(shown);
        a.Halo.Color = HouseAdLook.Gold.WithAlpha(0.75f * shown);
        var rocket = _rocket.GetComponent<RectTransform>()!.AnchoredPosition;
        // Measured from 60 units above the rocket's centre, nearer its nose, and against the
        // swayed position that is on screen.
        if (Vector2.Distance(at, rocket + new Vector2(0, 60)) < RESCUE_DISTANCE)
            Rescue(a, at);
        // A missed astronaut goes back on top of the queue once it is 200 units past the bottom
        // edge, far enough for its glow to be gone too. One rescued just above has already been
        // moved up, so it does not respawn twice.
        if (a.Y < -_half.Y - 200)
            Respawn(a, HighestAstronaut() + ASTRONAUT_GAP);
    }

    /// <summary>
    /// Counts first, so the first rescue already shows skin 1. If every burst is still running, the
    /// rescue counts without a flash. The new height is never below APPEAR_Y, where opacity is 0,
    /// so the astronaut fades in rather than popping up.
    /// </summary>
    private void Rescue(Astronaut a, Vector2 at)
    {
        Rescued++;
        _rocket.Sprite = _pictures.Load(HouseAdPictures.Skin(Rescued));
        _bursts.Find(b => b.Left <= 0)?.Start(at);
        // Gone at once and back at the top, so the next one is already on its way.
        Respawn(a, Math.Max(APPEAR_Y, HighestAstronaut() + ASTRONAUT_GAP));
    }

    private float HighestAstronaut()
    {
        var top = float.MinValue;
        foreach (var a in _astronauts)
            top = Math.Max(top, a.Y);
        return top;
    }

    /// <summary>
    /// Sets the numbers alone; the pictures follow in the next MoveAstronaut. The 200-unit margin
    /// keeps the body and its sway inside the side edges, and the random Phase keeps astronauts
    /// from swaying in step.
    /// </summary>
    private void Respawn(Astronaut a, float y)
    {
        a.Y = y;
        a.X = (float)(_random.NextDouble() * 2 - 1) * (_half.X - 200);
        a.Phase = (float)_random.NextDouble() * 6;
    }

    private Drifter NewStar(GameObject layer)
    {
        // The power favours small stars: a draw of 0.5 gives a size of about 8.5 in a range of 5
        // to 21. Speed grows with size, from 280 to 888 units a second, so larger stars seem
        // nearer.
        var size = 5 + (float)Math.Pow(_random.NextDouble(), 2.2) * 16;
        var color = _random.NextDouble() < 0.3 ? HouseAdLook.StarBlue : Color.White;
        var image = _pictures.Place(layer, "Star", HouseAdLook.GLOW, Ui.Centre, RandomPoint(), new Vector2(size), color);
        return new Drifter(image, speed: 90 + size * 38, alpha: 0.45f + (float)_random.NextDouble() * 0.55f, twinkle: (float)_random.NextDouble() * 6, color);
    }

    private Drifter NewSparkle(GameObject layer)
    {
        var size = 22 + (float)_random.NextDouble() * 18;
        var image = _pictures.Place(layer, "Sparkle", HouseAdLook.STAR, Ui.Centre, RandomPoint(), new Vector2(size), HouseAdLook.FlameCore);
        // One fixed speed, slower than the slowest star.
        return new Drifter(image, speed: 160, alpha: 0.9f, twinkle: (float)_random.NextDouble() * 6, HouseAdLook.FlameCore);
    }

    private Astronaut NewAstronaut(GameObject layer, float y)
    {
        var halo = _pictures.Place(layer, "AstronautGlow", HouseAdLook.ASTRONAUT_GLOW, Ui.Centre, Vector2.Zero, new Vector2(250), HouseAdLook.Gold.WithAlpha(0.75f));
        var body = _pictures.Place(layer, "Astronaut", HouseAdLook.ASTRONAUT, Ui.Centre, Vector2.Zero, new Vector2(132), Color.White);
        var astronaut = new Astronaut(body, halo);
        Respawn(astronaut, y);
        return astronaut;
    }

    private Burst NewBurst(GameObject layer)
    {
        var ring = _pictures.Place(layer, "Burst", HouseAdLook.RING, Ui.Centre, new Vector2(0, -2000), new Vector2(120), HouseAdLook.Gold);
        var label = Ui.Text(layer, "PlusOne", "+1", 72, Ui.Centre, new Vector2(0, -2000), new Vector2(200, 90), HouseAdLook.Gold);
        return new Burst(ring, label);
    }

    private Vector2 RandomPoint() => new(
        (float)(_random.NextDouble() * 2 - 1) * _half.X,
        (float)(_random.NextDouble() * 2 - 1) * _half.Y);

    private static void Set(UIImage image, Vector2 at, float scale)
    {
        var rect = image.GetComponent<RectTransform>()!;
        rect.AnchoredPosition = at;
        rect.Scale = scale;
    }

    /// <summary>
    /// Fast at first, then settling: t = 0.5 already gives 0.875.
    /// </summary>
    private static float EaseOut(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    /// <summary>A star streaming down; it wraps to the top when it leaves the bottom.</summary>
    private sealed class Drifter(UIImage image, float speed, float alpha, float twinkle, Color color)
    {
        private readonly RectTransform _rect = image.GetComponent<RectTransform>()!;

        public void Stream(float dt, float time, Vector2 half, Random random)
        {
            var p = _rect.AnchoredPosition;
            p.Y -= speed * dt;
            // The 40-unit margin hides the jump at both edges, and the new x keeps a star from
            // repeating its column.
            if (p.Y < -half.Y - 40)
                p = new Vector2((float)(random.NextDouble() * 2 - 1) * half.X, half.Y + 40);
            _rect.AnchoredPosition = p;
            // Brightness swings between half of alpha and alpha; twinkle shifts each star's phase
            // so they do not pulse together.
            var shine = alpha * (0.75f + 0.25f * MathF.Sin(time * 3.1f + twinkle));
            image.Color = color.WithAlpha(shine);
        }
    }

    private sealed class Astronaut(UIImage body, UIImage halo)
    {
        public UIImage Body { get; } = body;
        public UIImage Halo { get; } = halo;
        /// <summary>
        /// X and Y are the path before sway; Body and Halo are placed from them each frame.
        /// </summary>
        public float X;
        public float Y;
        public float Phase;
    }

    /// <summary>A glow left behind the rocket that sinks, shrinks and fades.</summary>
    private sealed class Puff(UIImage image)
    {
        private readonly RectTransform _rect = image.GetComponent<RectTransform>()!;
        /// <summary>
        /// Seconds left; zero marks the puff as free for the next Emit.
        /// </summary>
        public float Life;

        public void Emit(Vector2 at)
        {
            Life = 0.55f;
            _rect.AnchoredPosition = at;
        }

        public void Advance(float dt)
        {
            if (Life <= 0)
                return;
            Life = Math.Max(0, Life - dt);
            _rect.AnchoredPosition -= new Vector2(0, 520 * dt);
            // Runs from 1 to 0, taking the scale from 1.4 to 0.4 and the opacity from 0.7 to 0, so
            // a spent puff is invisible where it stops.
            var t = Life / 0.55f;
            _rect.Scale = 0.4f + t;
            image.Color = HouseAdLook.Flame.WithAlpha(0.7f * t);
        }
    }

    /// <summary>The flash of a rescue: a ring that opens and fades, and a "+1" that rises.</summary>
    private sealed class Burst(UIImage ring, UIText label)
    {
        private readonly RectTransform _ring = ring.GetComponent<RectTransform>()!;
        private readonly RectTransform _label = label.GetComponent<RectTransform>()!;
        private Vector2 _at;
        /// <summary>
        /// Seconds left to run; zero or less means free, which is how Rescue finds a burst to
        /// start.
        /// </summary>
        public float Left;

        public void Start(Vector2 at)
        {
            _at = at;
            Left = BURST_SECONDS;
            // Draws the opening frame at the rescue point without using up any time.
            Advance(0);
        }

        public void Advance(float dt)
        {
            if (Left <= 0)
                return;
            Left = Math.Max(0, Left - dt);
            var t = 1 - Left / BURST_SECONDS;
            _ring.AnchoredPosition = _at;
            _ring.Scale = 1 + 2.2f * EaseOut(t);
            ring.Color = HouseAdLook.Gold.WithAlpha(1 - t);
            _label.AnchoredPosition = _at + new Vector2(0, 90 + 140 * EaseOut(t));
            // The "+1" stays solid for the first half and then fades: at t = 0.75 it is at 0.5
            // while the ring is down to 0.25.
            label.Color = HouseAdLook.Gold.WithAlpha(Math.Min(1, 2 * (1 - t)));
            // Parks both pictures far below the centre, at the spot where NewBurst first puts
            // them, since later calls return early and no longer move them.
            if (Left <= 0)
                _ring.AnchoredPosition = _label.AnchoredPosition = new Vector2(0, -2000);
        }
    }
}
