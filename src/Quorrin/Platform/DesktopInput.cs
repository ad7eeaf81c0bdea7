using System.Text;
using Quorrin.Desktop.Rendering;
using Quorrin.Engine;
using Quorrin.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Platform;

/// <summary>
/// Gives the world the input of the coming frame: the pointer in canvas units (left button or a
/// touch, or a script in place of both), typed characters and the editing keys.
/// </summary>
internal sealed class DesktopInput
{
    // Held keys repeat for editing; Enter and Esc act once per press.
    private static readonly (KeyboardKey Raylib, Key Game, bool Repeats)[] Keys =
    [
        (KeyboardKey.Backspace, Key.Backspace, true),
        (KeyboardKey.Delete, Key.Delete, true),
        (KeyboardKey.Left, Key.Left, true),
        (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Home, Key.Home, false),
        (KeyboardKey.End, Key.End, false),
        (KeyboardKey.Tab, Key.Tab, false),
        (KeyboardKey.Enter, Key.Enter, false),
        (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Escape, Key.Escape, false),
    ];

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

        Span<char> utf16 = stackalloc char[2];
        for (var codepoint = GetCharPressed(); codepoint != 0; codepoint = GetCharPressed())
        {
            if (!Rune.TryCreate(codepoint, out var rune))
                continue;
            var length = rune.EncodeToUtf16(utf16);
            for (var i = 0; i < length; i++)
                input.Type(utf16[i]);
        }

        foreach (var (key, game, repeats) in Keys)
        {
            if (game == Key.Enter && enterTaken)
                continue;
            if (IsKeyPressed(key) || (repeats && IsKeyPressedRepeat(key)))
                input.Press(game);
        }
    }
}
