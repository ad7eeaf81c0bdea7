using System.Numerics;

namespace Quorrin.Engine.Input;

/// <summary>
/// The input of one frame, written by the host before the frame: the primary pointer (left mouse button
/// or a finger) in screen units (the canvas, origin top left, y down), and keyboard entry for text fields.
/// </summary>
public sealed class PointerInput
{
    private readonly List<char> _typed = new();
    private readonly HashSet<Key> _pressedKeys = new();
    private bool _wasHeld;

    public bool Held { get; private set; }
    public Vector2 Position { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }
    public IReadOnlyList<char> Typed => _typed;

    /// <summary>Sets the pointer for the coming frame and clears last frame's keyboard entry.</summary>
    public void SetPointer(bool held, Vector2 position)
    {
        PressedThisFrame = held && !_wasHeld;
        ReleasedThisFrame = !held && _wasHeld;
        _wasHeld = held;
        Held = held;
        Position = position;
        _typed.Clear();
        _pressedKeys.Clear();
    }

    public void Type(char ch) => _typed.Add(ch);
    public void Press(Key key) => _pressedKeys.Add(key);
    public bool WasPressed(Key key) => _pressedKeys.Contains(key);

    /// <summary>A key that a UI element took; the rest of the frame no longer sees it pressed.</summary>
    public void Use(Key key) => _pressedKeys.Remove(key);
}

public enum Key { Backspace, Enter, Escape, Left, Right, Tab, Delete, Home, End }
