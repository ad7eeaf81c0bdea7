using System.Numerics;
using System.Text;
using Quorrin.Desktop.Rendering;
using Quorrin.Engine;
using Quorrin.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Platform;

/// <summary>
/// Gives the world the input of the coming frame: the pointer in canvas units (left button or a
/// touch, or a script in place of both), the wheel, typed characters, the keys the game reads, the
/// first gamepad's buttons, and a steering direction from its left stick, its d-pad, the arrows or WASD.
/// </summary>
internal sealed class DesktopInput
{
    // Held editing keys repeat; Enter, Esc and the rest act once per press.
    private static readonly (KeyboardKey Raylib, Key Game, bool Repeats)[] _keys =
    [
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Up, Key.Up, true),
        (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.Tab, Key.Tab, true),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Space, Key.Space, false),
        (KeyboardKey.A, Key.A, false),
        (KeyboardKey.C, Key.C, false),
        (KeyboardKey.V, Key.V, false),
        (KeyboardKey.X, Key.X, false),
        (KeyboardKey.P, Key.P, false),
        (KeyboardKey.F3, Key.F3, false),
    ];

    private static readonly (GamepadButton Raylib, Key Game)[] _padButtons =
    [
        (GamepadButton.RightFaceDown, Key.PadA),
        (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.MiddleRight, Key.PadStart),
        (GamepadButton.LeftFaceUp, Key.PadUp),
        (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft),
        (GamepadButton.LeftFaceRight, Key.PadRight),
    ];

    // A resting stick is never quite at zero.
    private const float STICK_DEAD_ZONE = 0.25f;
    private const int PAD = 0;

    private readonly ScriptedPointer? _script;

    public DesktopInput(ScriptedPointer? script) => _script = script;

    /// <param name="enterTaken">The window used this frame's Enter (Alt+Enter).</param>
    public void Poll(World world, Letterbox letterbox, bool enterTaken)
    {
        var input = world.Input;
        if (_script is { } script)
        {
            script.AdvanceTo(world.Clock.FrameCount + 1);
            input.SetPointer(script.Held, script.Position);
        }
        else
        {
            var mouse = IsMouseButtonDown(MouseButton.Left);
            var touch = !mouse && GetTouchPointCount() > 0;
            var at = touch ? GetTouchPosition(0) : GetMousePosition();
            input.SetPointer(mouse || touch, letterbox.ToCanvas(at));
        }
        input.SetWheel(GetMouseWheelMove());
        input.SetModifiers(IsKeyDown(KeyboardKey.LeftShift) || IsKeyDown(KeyboardKey.RightShift),
            IsKeyDown(KeyboardKey.LeftControl) || IsKeyDown(KeyboardKey.RightControl));

        Span<char> utf16 = stackalloc char[2];
        for (var codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
        {
            if (!Rune.TryCreate(codepoint, out var rune))
                continue;
            var length = rune.EncodeToUtf16(utf16);
            for (var i = 0; i < length; i++)
                input.Type(utf16[i]);
        }

        // raylib tells a press once per frame; the queue of pressed keys keeps two quick presses of one key.
        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
            foreach (var (raylib, game, _) in _keys)
                if (raylib == key && !(game == Key.Enter && enterTaken))
                    input.Press(game);
        foreach (var (key, game, repeats) in _keys)
            if (repeats && IsKeyPressedRepeat(key))
                input.Press(game);

        var pad = IsGamepadAvailable(PAD);
        if (pad)
            foreach (var (button, game) in _padButtons)
                if (IsGamepadButtonPressed(PAD, button))
                    input.Press(game);
        if (pad && PadSteer() is { } stick)
            input.SetSteer(stick, InputDevice.Gamepad);
        else
            input.SetSteer(Normalised(Axis(IsKeyDown(KeyboardKey.Left) || IsKeyDown(KeyboardKey.A), IsKeyDown(KeyboardKey.Right) || IsKeyDown(KeyboardKey.D),
                IsKeyDown(KeyboardKey.Up) || IsKeyDown(KeyboardKey.W), IsKeyDown(KeyboardKey.Down) || IsKeyDown(KeyboardKey.S))), InputDevice.Keyboard);
    }

    private static Vector2? PadSteer()
    {
        var stick = new Vector2(GetGamepadAxisMovement(PAD, GamepadAxis.LeftX), GetGamepadAxisMovement(PAD, GamepadAxis.LeftY));
        if (stick.Length() > STICK_DEAD_ZONE)
            return stick;
        var dpad = Axis(IsGamepadButtonDown(PAD, GamepadButton.LeftFaceLeft), IsGamepadButtonDown(PAD, GamepadButton.LeftFaceRight),
            IsGamepadButtonDown(PAD, GamepadButton.LeftFaceUp), IsGamepadButtonDown(PAD, GamepadButton.LeftFaceDown));
        return dpad == Vector2.Zero ? null : Normalised(dpad);
    }

    private static Vector2 Normalised(Vector2 v) => v == Vector2.Zero ? v : Vector2.Normalize(v);

    private static Vector2 Axis(bool left, bool right, bool up, bool down)
        => new((right ? 1 : 0) - (left ? 1 : 0), (down ? 1 : 0) - (up ? 1 : 0));
}
