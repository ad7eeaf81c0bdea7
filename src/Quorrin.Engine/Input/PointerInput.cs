using System.Numerics;

namespace Quorrin.Engine.Input;

/// <summary>
/// The input of one frame, written by the host before the frame: the primary pointer (left mouse button
/// or a finger) in screen units (the canvas, origin top left, y down), the wheel, the steering direction
/// of a stick, d-pad or arrow keys, and the keys and pad buttons pressed, each counted as often as it
/// was pressed (two quick Backspaces in one frame delete two characters).
/// </summary>
public sealed class PointerInput
{
    private readonly List<char> _typed = new();
    private readonly int[] _presses = new int[Enum.GetValues<Key>().Length];
    private bool _wasHeld;

    public bool Held { get; private set; }
    public Vector2 Position { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public IReadOnlyList<char> Typed => _typed;

    /// <summary>Wheel notches turned this frame; positive away from the player (scroll up).</summary>
    public float Wheel { get; private set; }

    /// <summary>Where a stick, the d-pad or the arrow keys point, in screen directions (y down), length 0 to 1; zero when none is held.</summary>
    public Vector2 Steer { get; private set; }

    /// <summary>The device the player used last: the texts and hints follow it.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Mouse;

    public bool Shift { get; private set; }
    public bool Control { get; private set; }

    /// <summary>Sets the pointer for the coming frame and clears last frame's keys, wheel and steering.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        PressedThisFrame = held && !_wasHeld;
        if (PressedThisFrame) LastDevice = InputDevice.Mouse;
        ReleasedThisFrame = !held && _wasHeld;
        _wasHeld = held;
        Held = held;
        Position = position;
        _typed.Clear();
        Array.Clear(_presses);
        Wheel = 0;
        Steer = Vector2.Zero;
    }

    public void Type(char ch) => _typed.Add(ch);
    public void Press(Key key)
    {
        _presses[(int)key]++;
        LastDevice = key >= Key.PadA ? InputDevice.Gamepad : InputDevice.Keyboard;
    }
    public bool WasPressed(Key key) => _presses[(int)key] > 0;

    /// <summary>How many times the key was pressed (or repeated while held) this frame.</summary>
    public int Presses(Key key) => _presses[(int)key];

    public void SetWheel(float notches) => Wheel = notches;

    public void SetSteer(Vector2 direction, InputDevice by)
    {
        Steer = direction.LengthSquared() > 1 ? Vector2.Normalize(direction) : direction;
        if (Steer != Vector2.Zero) LastDevice = by;
    }

    public void SetModifiers(bool shift, bool control)
    {
        Shift = shift;
        Control = control;
    }

    /// <summary>A key that a UI element took; the rest of the frame no longer sees it pressed.</summary>
    public void Use(Key key) => _presses[(int)key] = 0;

    /// <summary>Enter, Space or a pad's A: press the focused control.</summary>
    public bool SubmitPressed => WasPressed(Key.Enter) || WasPressed(Key.Space) || WasPressed(Key.PadA);

    /// <summary>P or a pad's Start: pause or resume a run.</summary>
    public bool PausePressed => WasPressed(Key.P) || WasPressed(Key.PadStart);
}

public enum InputDevice { Mouse, Keyboard, Gamepad }

/// <summary>Keys of the keyboard and buttons of a gamepad that the game reads (letters only where they have a use).</summary>
public enum Key
{
    Backspace, Enter, Escape, Left, Right, Up, Down, Tab, Delete, Home, End, Space,
    A, C, V, X, P, F3,
    PadA, PadB, PadStart, PadUp, PadDown, PadLeft, PadRight,
}
