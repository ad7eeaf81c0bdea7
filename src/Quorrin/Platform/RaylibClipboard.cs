using Quorrin.Engine.Input;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Platform;

/// <summary>The system clipboard through the window (an e-mail address pasted into an account form).</summary>
internal sealed class RaylibClipboard : IClipboard
{
    public string GetText() => GetClipboardText_() ?? "";

    public void SetText(string text) => SetClipboardText(text);
}
