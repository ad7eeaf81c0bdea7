using System.Numerics;
using Quorrin.Engine.Audio;

namespace Quorrin.Engine.Hosting;

/// <summary>
/// Runs a world with no window and no sound: each frame advances a fixed real delta, and the pointer
/// follows a script (held at a screen point from frame a to frame b) or direct calls. Tests and the
/// balance tools drive whole runs with it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly List<(long From, long To, Func<Vector2> At)> _script = new();
    private readonly List<Input.Key> _keys = new();
    private bool _held;
    private Vector2 _position;
    private Vector2 _steer;
    private Input.InputDevice _steerBy;

    public HeadlessHost(World world)
    {
        World = world;
        if (world.Services.TryGet<IAudioBackend>() is null)
            world.Services.Add<IAudioBackend>(Audio);
    }

    public World World { get; }
    public SilentAudio Audio { get; } = new();

    /// <summary>Real seconds per frame.</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    public long Frame => World.Clock.FrameCount;

    /// <summary>Holds the pointer at a screen point during frames <paramref name="from"/> to <paramref name="to"/> (inclusive).</summary>
    public void HoldDuring(long from, long to, Vector2 screen) => _script.Add((from, to, () => screen));

    /// <summary>Holds the pointer at a point computed each frame (follow a moving target).</summary>
    public void HoldDuring(long from, long to, Func<Vector2> screen) => _script.Add((from, to, screen));

    public void Hold(Vector2 screen) { _held = true; _position = screen; }

    /// <summary>The direction a stick or the arrow keys hold from the next frame on (zero: let go).</summary>
    public void Steer(Vector2 direction, Input.InputDevice by = Input.InputDevice.Keyboard) { _steer = direction; _steerBy = by; }

    /// <summary>Presses a key in the next frame, as a player's tap on the keyboard.</summary>
    public void PressKey(Input.Key key) => _keys.Add(key);
    public void Release() => _held = false;

    /// <summary>Presses and releases at a screen point over the next two frames: a click as a player makes it.</summary>
    public void Click(Vector2 screen)
    {
        Hold(screen);
        Step();
        Release();
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            var next = World.Clock.FrameCount + 1;
            var held = _held;
            var position = _position;
            foreach (var (from, to, at) in _script)
                if (next >= from && next <= to) { held = true; position = at(); }
            World.Input.SetPointer(held, position);
            World.Input.SetSteer(_steer, _steerBy);
            foreach (var key in _keys) World.Input.Press(key);
            _keys.Clear();
            World.Step(FrameDelta);
        }
    }

    /// <summary>Steps frames until this much real time has passed.</summary>
    public void StepSeconds(float realSeconds) => Step((int)MathF.Ceiling(realSeconds / FrameDelta - 1e-4f));

    /// <summary>Steps until the condition holds; false if it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }
}
