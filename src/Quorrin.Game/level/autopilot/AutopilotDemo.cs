using Quorrin.Engine;
using Quorrin.Engine.Input;
using Quorrin.Game.Run;

namespace Quorrin.Game.Level.Autopilot;

/// <summary>
/// The demo mode of a window: while a run is being flown in the play scene, the pilot holds the
/// pointer in place of the mouse. It steps in after the frame's physics and the UI's turn, before the
/// rocket reads the pointer; the keys of the frame are kept. Once the rocket has died or won it lets go,
/// so the panels' buttons answer the mouse again.
/// </summary>
public sealed class AutopilotDemo : Component
{
    private static readonly Key[] _keys = Enum.GetValues<Key>();
    private readonly List<Key> _pressed = new();
    private readonly List<char> _typed = new();
    private readonly Pilot _pilot = new();
    private Player? _flying;

    /// <summary>Puts the demo pilot into the world for as long as the application runs.</summary>
    public static void Install(World world)
    {
        var obj = world.CreateObject("Autopilot");
        obj.DontDestroyOnLoad();
        obj.AddComponent<AutopilotDemo>();
    }

    public override void Awake() => World.BeforeUpdate += Steer;

    public override void OnDestroy() => World.BeforeUpdate -= Steer;

    private void Steer()
    {
        if (World.ActiveScene != GameSetup.GAME_SCENE || FindObjectOfType<Player>() is not { isDead: false } rocket || Params.levelCopmlete)
            return;
        // Every run has a rocket of its own; what the pilot remembers belongs to the last one. The pilot
        // itself stays, so its grown buffers serve the next run instead of being made again.
        if (!ReferenceEquals(rocket, _flying))
        {
            _pilot.Forget();
            _flying = rocket;
        }
        var command = _pilot.Decide(World, 0);
        var input = World.Input;
        _pressed.Clear();
        foreach (var key in _keys)
            if (input.WasPressed(key))
                _pressed.Add(key);
        _typed.Clear();
        _typed.AddRange(input.Typed);
        input.SetPointer(command.Held, command.Screen);
        foreach (var key in _pressed)
            input.Press(key);
        foreach (var ch in _typed)
            input.Type(ch);
    }
}
