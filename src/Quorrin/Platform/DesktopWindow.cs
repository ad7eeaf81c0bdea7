using System.Numerics;
using Quorrin.Desktop.Rendering;
using Quorrin.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Platform;

/// <summary>
/// The game's one window: resizable with a minimum size, fullscreen (borderless, on the window's
/// monitor) by F11 or Alt+Enter, and Esc left to the game. It keeps track of its windowed placement
/// so that a run left fullscreen still remembers the window it came from.
/// </summary>
internal sealed class DesktopWindow : IDisposable
{
    public const string TITLE = "Quorrin";

    private WindowPlacement _windowed;

    private DesktopWindow(WindowPlacement windowed) => _windowed = windowed;

    public static DesktopWindow Open(WindowPlacement placement, string iconFile, ILog log)
    {
        // X11 and Windows count the window in the screen's pixels, so a window sized by the content scale is
        // drawn sharp as it is; macOS counts it in points and gives the pixels only to a high-DPI window.
        SetConfigFlags(OperatingSystem.IsMacOS() ? ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow : ConfigFlags.ResizableWindow);
        InitWindow(placement.Width, placement.Height, TITLE);
        ShowIcon(iconFile, log);
        // raylib quits on Esc by default; here Esc is the game's "back".
        SetExitKey(KeyboardKey.Null);
        var scale = ContentScale();
        SetWindowMinSize((int)MathF.Ceiling(WindowPlacement.MIN_WIDTH * scale), (int)MathF.Ceiling(WindowPlacement.MIN_HEIGHT * scale));
        // Sized and placed after it opened: only an open window knows its monitor and content scale.
        var opening = placement.OnScreen(scale, Monitors(), GetCurrentMonitor());
        if (opening.Width != GetScreenWidth() || opening.Height != GetScreenHeight())
            SetWindowSize(opening.Width, opening.Height);
        if (opening.HasPosition)
            SetWindowPosition(opening.X, opening.Y);
        var window = new DesktopWindow(opening with { Fullscreen = false });
        window.Track();
        if (placement.Fullscreen)
            ToggleBorderlessWindowed();
        return window;
    }

    // Window units per point of the desktop's own size: 1 on macOS, whose window and monitor sizes are both in points.
    private static float ContentScale()
    {
        var dpi = GetWindowScaleDPI().Y;
        return OperatingSystem.IsMacOS() || !(dpi > 0) ? 1f : dpi;
    }

    // Task bars and window switchers show it (Windows and macOS take the program's own icon instead).
    private static void ShowIcon(string file, ILog log)
    {
        if (!File.Exists(file))
            return;
        if (PictureBytes.Load(file, ImageDecoder.MAX_ASSET_PIXELS, out var icon) is { } problem)
        {
            log.Warning($"Window: the icon {file} is not used: {problem}.");
            return;
        }
        ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        SetWindowIcon(icon);
        UnloadImage(icon);
    }

    public bool CloseRequested => WindowShouldClose();
    public bool Focused => IsWindowFocused();
    public bool Fullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);
    public Vector2 Size => new(GetScreenWidth(), GetScreenHeight());

    public override string ToString()
    {
        var position = GetWindowPosition();
        return $"{GetScreenWidth()} × {GetScreenHeight()} at ({position.X}, {position.Y}){(Fullscreen ? ", fullscreen" : "")}; content scale {GetWindowScaleDPI().Y.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)}";
    }

    /// <summary>
    /// The placement to remember when the game ends: the last windowed one, and whether the window is
    /// fullscreen now. A resize the desktop made since the last frame still waits among the window's events
    /// (the position is read live, the size only from its event), so they are taken in first: a slow last
    /// frame must not keep a new place with the old size.
    /// </summary>
    public WindowPlacement FinalPlacement()
    {
        PollInputEvents();
        Track();
        return _windowed with { Fullscreen = Fullscreen };
    }

    /// <summary>Handles the fullscreen keys; true when this frame's Enter belonged to Alt+Enter and not to the game.</summary>
    public bool Update()
    {
        var altEnter = (IsKeyPressed(KeyboardKey.Enter) || IsKeyPressed(KeyboardKey.KpEnter))
                       && (IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt));
        Track();
        if (altEnter || IsKeyPressed(KeyboardKey.F11))
            ToggleBorderlessWindowed();
        return altEnter;
    }

    public void Dispose() => CloseWindow();

    private void Track()
    {
        if (Fullscreen || IsWindowMinimized())
            return;
        var position = GetWindowPosition();
        var (x, y, width, height) = ((int)position.X, (int)position.Y, GetScreenWidth(), GetScreenHeight());
        // Made anew only when the window moved or changed size: a frame allocates nothing.
        if (_windowed is not { Fullscreen: false } w || w.X != x || w.Y != y || w.Width != width || w.Height != height)
            _windowed = new WindowPlacement(x, y, width, height, false);
    }

    private static MonitorArea[] Monitors()
    {
        var monitors = new MonitorArea[GetMonitorCount()];
        for (var i = 0; i < monitors.Length; i++)
        {
            var origin = GetMonitorPosition(i);
            monitors[i] = new MonitorArea((int)origin.X, (int)origin.Y, GetMonitorWidth(i), GetMonitorHeight(i));
        }
        return monitors;
    }
}
