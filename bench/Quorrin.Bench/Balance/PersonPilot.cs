using System.Numerics;
using Quorrin.Engine.Hosting;
using Quorrin.Game.Level.Autopilot;
using Quorrin.Game.Run;
using Quorrin.Game.Scenes;

/// <summary>
/// A person at the controls: the game's own planner, seeing only what the screen shows of the corridor
/// under the HUD, with each pointer command landing a reaction time late (the planner knows it and aims
/// for where the rocket will be by then, as a player leads a moving thing), aimed off by a random error
/// that a fresh aim a few times a second draws again, and now and then a hesitation that keeps the
/// finger where it was for a moment. Its random source is its own, seeded with the flight.
/// </summary>
public sealed class PersonPilot
{
    private const float AIM_EVERY = 0.25f;


    private readonly Pilot _planner = new();
    private readonly PilotTraits _traits;
    private readonly Random _random;
    private readonly Queue<(long Due, PointerCommand Command)> _pending = new();
    private PointerCommand _landed = PointerCommand.Release;
    private Vector2 _aim;
    private double _nextAim;
    private double _hesitatingUntil = -1;

    public PersonPilot(PilotTraits traits, int seed)
    {
        _traits = traits;
        _random = new Random(seed);
    }

    public void Steer(HeadlessHost host)
    {
        var world = host.World;
        var now = world.Clock.RealTimeSinceStartup;
        if (world.MainCamera is { } camera)
            _planner.SeesUpTo = camera.ScreenToWorldPoint(new Vector3(0, PlayScreen.HUD_HEIGHT, 0)).Y;
        // A person knows their hand is late: the planner places the finger for where the rocket will be when it lands.
        var command = _planner.Decide(world, Pilot.LeadBeforeFrame(world, host.FrameDelta) + _traits.ReactionSeconds);
        if (now >= _nextAim)
        {
            // A spread whose root mean square is the aim error.
            _aim = new Vector2(Gaussian(), Gaussian()) * (_traits.AimErrorPixels / MathF.Sqrt(2));
            _nextAim = now + AIM_EVERY;
        }
        if (command.Held && world.MainCamera is { } view && world.Find("Player")?.GetComponent<Player>()?.rb is { } body)
        {
            // The screen climbs with the rocket: a finger placed beside the rocket on the screen lands beside
            // it there, so the point is set for where the screen will be when it lands.
            var pixelsPerUnit = world.ScreenSize.Y / (2 * view.OrthographicSize);
            var rise = body.Velocity.Y * _traits.ReactionSeconds * pixelsPerUnit;
            command = PointerCommand.Hold(Vector2.Clamp(command.Screen + new Vector2(0, rise) + _aim, Vector2.Zero, world.ScreenSize));
        }
        var delay = (long)MathF.Round(_traits.ReactionSeconds / host.FrameDelta);
        _pending.Enqueue((host.Frame + 1 + delay, command));

        if (now >= _hesitatingUntil && _random.NextDouble() < _traits.HesitationsPerSecond * host.FrameDelta)
            _hesitatingUntil = now + _traits.HesitationSeconds;
        while (_pending.Count > 0 && _pending.Peek().Due <= host.Frame + 1)
        {
            var landing = _pending.Dequeue().Command;
            if (now >= _hesitatingUntil)
                _landed = landing;
        }
        if (_landed.Held)
            host.Hold(_landed.Screen);
        else
            host.Release();
    }

    private float Gaussian()
    {
        var u = 1 - _random.NextDouble();
        var v = _random.NextDouble();
        return (float)(Math.Sqrt(-2 * Math.Log(u)) * Math.Cos(2 * Math.PI * v));
    }
}
