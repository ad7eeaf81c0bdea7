using System.Numerics;
using Quorrin.Engine;
using Quorrin.Engine.Physics;
using Quorrin.Game.Run;

namespace Quorrin.Game.Level.Autopilot;

/// <summary>
/// Flies the rocket the way a player does, through the pointer alone. Ten times a second it looks at
/// the obstacles and carries on their motion a little way ahead, tries a fan of straight flights, each
/// followed by a stop (lifting the finger stops the rocket dead), drops every flight that comes too
/// close to an obstacle, and of the rest takes the one that brings it soonest to its astronaut by the
/// open way round; in between it keeps the finger going the same way. The astronaut is the nearest
/// one it can get to by that way; one it makes no headway toward is given up for a while.
/// </summary>
public sealed class Pilot
{
    private const float STEP = 0.025f;     // the rocket moves at most 3.3 units between looks, less than its hull is long
    private const int FLIGHT_SAMPLES = 25;  // 0.6 s of flight
    private const int STOP_SAMPLES = 12;    // then 0.3 s stopped where it got to
    private const float MARGIN = 0.7f;
    private const float TIGHT_MARGIN = 0.2f;
    private const float ENOUGH = 6f;
    private const float TIME_WEIGHT = 40f;  // units of distance worth one second
    private const float REACHED = 2.6f;
    private const float GIVE_UP_AFTER = 3f;
    private const float GIVE_UP_FOR = 5f;
    private const float SEEN_BELOW = 35f;
    private const float SEEN_ABOVE = 80f;
    private const float NO_WAY = 30f;
    private const float CLIMB_REACH = 12f;
    private const int REACTION_FRAMES = 6;
    private const float KEEP_TARGET = 15f;

    private static readonly Vector2[] _fan = BuildFan();
    // Stops judged after a flight of 0.1 s (one decision's worth), 0.2 s, 0.35 s and 0.6 s.
    private static readonly int[] _checkpoints = [4, 8, 14, FLIGHT_SAMPLES - 1];

    private readonly ObstacleField _field = new(STEP, FLIGHT_SAMPLES + STOP_SAMPLES);
    private readonly RouteField _route = new();
    private readonly Vector2[] _goal = new Vector2[FLIGHT_SAMPLES];
    private readonly Dictionary<Collider2D, double> _givenUp = new();
    private readonly List<Collider2D> _expired = new();
    private Collider2D? _target;
    private float _bestDistance;
    private double _bestSince;
    private Vector2 _lastVelocity;
    private int _framesToDecision;
    private Vector2? _intent;

    /// <summary>
    /// The height above which the pilot sees nothing: unlimited for the game's own pilot; a person sees
    /// only what the screen shows of the corridor.
    /// </summary>
    public float SeesUpTo { get; set; } = float.PositiveInfinity;

    /// <summary>
    /// How long the rocket keeps its old velocity in the coming frame when the pilot decides before it:
    /// one physics step if the frame will run one (game time crosses the next step), else none.
    /// </summary>
    public static float LeadBeforeFrame(World world, float frameDelta)
    {
        var clock = world.Clock;
        var step = clock.FixedDeltaTime;
        var next = clock.Time + (clock.IsHeld ? 0 : Math.Min(frameDelta, clock.MaxDeltaTime) * Math.Max(0, clock.TimeScale));
        return Math.Floor(next / step + 1e-6) > Math.Floor(clock.Time / step + 1e-6) ? step : 0;
    }

    /// <summary>Drops what it remembers of a run (its astronaut, the ones given up, its last course), keeping its buffers.</summary>
    public void Forget()
    {
        _givenUp.Clear();
        _target = null;
        _bestDistance = 0;
        _bestSince = 0;
        _lastVelocity = Vector2.Zero;
        _framesToDecision = 0;
        _intent = null;
    }

    /// <summary>
    /// The pointer for the coming frame. <paramref name="lead"/> is how long the rocket keeps its old
    /// velocity before it reads the pointer: one physics step when deciding before a frame (headless),
    /// none when deciding inside a frame after its physics steps (the window's demo).
    /// </summary>
    public PointerCommand Decide(World world, float lead)
    {
        if (world.Find("Player") is not { } rocketObject || rocketObject.GetComponent<Player>() is not { isDead: false } player
            || world.MainCamera is not { } camera || Params.levelCopmlete)
            return PointerCommand.Release;
        var rocket = new Vector2(rocketObject.Transform.Position.X, rocketObject.Transform.Position.Y);
        var moving = player.rb?.Velocity ?? Vector2.Zero;
        // Where the rocket will be when it reads the pointer: the finger is placed relative to that.
        var reading = rocket + moving * lead;

        // A player takes a new decision a few times a second and in between keeps the finger going the same way.
        if (_framesToDecision-- > 0 && _target is not { Alive: false })
            return _intent is { } kept ? Hold(reading, kept, camera, world.ScreenSize) : PointerCommand.Release;
        _framesToDecision = REACTION_FRAMES - 1;

        _field.Refresh(world, rocket, SEEN_ABOVE, SeesUpTo);
        _route.Close(_field, rocket.Y);
        _route.Measure(rocket, 0);
        ChooseTarget(rocket, world.Clock.Time);
        ForecastGoal(rocket, world.Clock.DeltaTime);
        _route.Measure(_goal[0], _target is null ? CLIMB_REACH : REACHED);

        var best = Evaluate(rocket, moving, Vector2.Zero, lead);
        Vector2? chosen = null;
        var chosenVelocity = Vector2.Zero;
        foreach (var u in _fan)
        {
            var finger = FingerFor(reading, u, camera, world.ScreenSize);
            var velocity = Player.SteeringVelocity(new Vector3(reading, 0), new Vector3(finger, camera.Transform.Position.Z), player.moveSpeed);
            var flight = Evaluate(rocket, moving, velocity, lead);
            // A small price on changing course keeps the pointer from jittering between near-equal flights.
            flight = flight with { Cost = flight.Cost + Vector2.Distance(velocity, _lastVelocity) * 0.02f };
            if (flight.IsBetterThan(best))
            {
                best = flight;
                chosen = u;
                chosenVelocity = velocity;
            }
        }
        _lastVelocity = chosenVelocity;
        _intent = chosen;
        return chosen is { } u2 ? Hold(reading, u2, camera, world.ScreenSize) : PointerCommand.Release;
    }

    private static PointerCommand Hold(Vector2 reading, Vector2 u, Camera camera, Vector2 screen)
        => PointerCommand.Hold(camera.WorldToScreenPoint(new Vector3(FingerFor(reading, u, camera, screen), 0)));

    /// <summary>A flight's verdict: how close it comes to an obstacle, when it would first hit one, and how well it serves the goal.</summary>
    private readonly record struct Flight(float Clearance, float FirstHit, float Cost)
    {
        private int Class => Clearance >= MARGIN ? 2 : Clearance >= TIGHT_MARGIN ? 1 : 0;

        public bool IsBetterThan(Flight other)
        {
            if (Class != other.Class)
                return Class > other.Class;
            if (Class > 0)
                return Cost < other.Cost;
            return FirstHit != other.FirstHit ? FirstHit > other.FirstHit : Clearance > other.Clearance;
        }
    }

    /// <summary>
    /// Flies <paramref name="velocity"/> from the rocket's place and judges stopping at each of the
    /// checkpoints: the flight up to there, then the stop held for a while, must keep clear.
    /// </summary>
    private Flight Evaluate(Vector2 from, Vector2 moving, Vector2 velocity, float lead)
    {
        var flightClearance = float.MaxValue;
        var cost = float.MaxValue;
        var best = default(Flight);
        var judged = false;
        var checkpoint = 0;
        for (var k = 0; k < FLIGHT_SAMPLES; k++)
        {
            var t = k * STEP;
            var position = from + moving * MathF.Min(t, lead) + velocity * MathF.Max(0, t - lead);
            var gap = RocketHull.Clearance(_field, k, position, ENOUGH);
            flightClearance = MathF.Min(flightClearance, gap);
            if (gap < 0)
                return judged ? best : new Flight(flightClearance, t, cost);
            if (cost > TIME_WEIGHT * t)
            {
                var distance = Vector2.Distance(position, _goal[k]);
                cost = MathF.Min(cost, distance < REACHED && _target is not null
                    ? TIME_WEIGHT * t - 100
                    : Way(position, distance) + TIME_WEIGHT * t);
            }
            if (k != _checkpoints[checkpoint])
                continue;
            var stop = Stopped(k, position, flightClearance, cost);
            if (!judged || stop.IsBetterThan(best))
                best = stop;
            judged = true;
            checkpoint++;
        }
        return best;
    }

    /// <summary>The rocket stopped at <paramref name="at"/> from moment <paramref name="from"/> on.</summary>
    private Flight Stopped(int from, Vector2 at, float clearance, float cost)
    {
        for (var k = from + 1; k <= from + STOP_SAMPLES; k++)
        {
            var gap = RocketHull.Clearance(_field, k, at, ENOUGH);
            clearance = MathF.Min(clearance, gap);
            if (gap < 0)
                return new Flight(clearance, k * STEP, cost);
        }
        return new Flight(clearance, float.MaxValue, cost);
    }

    /// <summary>How far the goal is from a point by the open way round, or straight with a surcharge where no way is open.</summary>
    private float Way(Vector2 from, float straight)
    {
        var way = _route.WayTo(from);
        return float.IsFinite(way) ? way : straight + NO_WAY;
    }

    private void ChooseTarget(Vector2 rocket, double now)
    {
        _expired.Clear();
        foreach (var (pickup, until) in _givenUp)
            if (until <= now || !pickup.Alive)
                _expired.Add(pickup);
        foreach (var pickup in _expired)
            _givenUp.Remove(pickup);

        Collider2D? best = null;
        var bestCost = float.MaxValue;
        foreach (var pickup in _field.Astronauts)
        {
            if (_givenUp.ContainsKey(pickup))
                continue;
            var at = Position(pickup);
            var rise = at.Y - rocket.Y;
            if (rise < -SEEN_BELOW || rise > SEEN_ABOVE)
                continue;
            // Going down is slower than going up (the push is always upward) and the field behind is thinning out.
            var way = WayToPickup(at);
            var cost = (float.IsFinite(way) ? way : Vector2.Distance(at, rocket) + NO_WAY) + MathF.Max(0, -rise)
                       + (ReferenceEquals(pickup, _target) ? -KEEP_TARGET : 0);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = pickup;
            }
        }
        if (!ReferenceEquals(best, _target))
        {
            _target = best;
            _bestDistance = float.MaxValue;
        }
        if (_target is null)
            return;
        var distance = Vector2.Distance(Position(_target), rocket);
        if (distance < _bestDistance - 2)
        {
            _bestDistance = distance;
            _bestSince = now;
        }
        else if (now - _bestSince > GIVE_UP_AFTER)
        {
            _givenUp[_target] = now + GIVE_UP_FOR;
            _target = null;
        }
    }

    /// <summary>The way from the rocket to the nearest open cell of an astronaut's pickup.</summary>
    private float WayToPickup(Vector2 at)
    {
        var way = _route.WayTo(at);
        for (var i = 0; i < 8; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.PI / 4);
            way = MathF.Min(way, _route.WayTo(at + new Vector2(cos, sin) * (REACHED - 0.8f)));
        }
        return way;
    }

    /// <summary>Where the goal will be at each moment of a flight: the target astronaut as it moves, or a point well above.</summary>
    private void ForecastGoal(Vector2 rocket, float lastFrame)
    {
        for (var k = 0; k < FLIGHT_SAMPLES; k++)
            _goal[k] = _target is { } pickup
                ? MotionForecast.At(pickup.Transform, k * STEP, lastFrame).Origin
                : new Vector2(0, rocket.Y + 70);
    }

    /// <summary>
    /// The finger's place for a planar direction u (|u| &lt; 1): the rocket flies along the unit vector
    /// from it to the finger including the planes' depth apart, so |u| sets how far off the finger is.
    /// Kept on the screen, as a finger must be.
    /// </summary>
    private static Vector2 FingerFor(Vector2 rocket, Vector2 u, Camera camera, Vector2 screen)
    {
        var depth = MathF.Abs(FollowPlayer.DEPTH_OFFSET);
        var finger = rocket + u * (depth / MathF.Sqrt(1 - u.LengthSquared()));
        var lowLeft = camera.ScreenToWorldPoint(new Vector3(0, screen.Y, 0));
        var highRight = camera.ScreenToWorldPoint(new Vector3(screen.X, 0, 0));
        return Vector2.Clamp(finger, new Vector2(lowLeft.X, lowLeft.Y), new Vector2(highRight.X, highRight.Y));
    }

    private static Vector2 Position(Collider2D pickup)
    {
        var p = pickup.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private static Vector2[] BuildFan()
    {
        const int DIRECTIONS = 24;
        float[] reaches = [0.95f, 0.75f, 0.5f];
        var fan = new Vector2[DIRECTIONS * reaches.Length];
        for (var d = 0; d < DIRECTIONS; d++)
        {
            var (sin, cos) = MathF.SinCos(d * 2 * MathF.PI / DIRECTIONS);
            for (var r = 0; r < reaches.Length; r++)
                fan[d * reaches.Length + r] = new Vector2(cos, sin) * reaches[r];
        }
        return fan;
    }
}
