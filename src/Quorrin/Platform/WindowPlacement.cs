using System.Text.Json.Serialization;

namespace Quorrin.Desktop.Platform;

/// <summary>Where the window was and how big, in screen pixels; the size is the windowed one even when it was left fullscreen.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int DEFAULT_WIDTH = 540;
    public const int DEFAULT_HEIGHT = 960;
    public const int MIN_WIDTH = 270;
    public const int MIN_HEIGHT = 480;
    private const int MAX_SIDE = 16384;

    /// <summary>A new window: the default size, placed by the system (no position).</summary>
    public static readonly WindowPlacement Default = new(int.MinValue, int.MinValue, DEFAULT_WIDTH, DEFAULT_HEIGHT, false);

    [JsonIgnore]
    public bool HasPosition => X != int.MinValue && Y != int.MinValue;

    /// <summary>The placement with a size the window accepts; a damaged or foreign file cannot make it unusable.</summary>
    public WindowPlacement Sanitised()
    {
        var placement = this;
        if (Width < MIN_WIDTH || Height < MIN_HEIGHT || Width > MAX_SIDE || Height > MAX_SIDE)
            placement = placement with { Width = DEFAULT_WIDTH, Height = DEFAULT_HEIGHT };
        if (Math.Abs((long)X) > MAX_SIDE * 4L || Math.Abs((long)Y) > MAX_SIDE * 4L)
            placement = placement with { X = Default.X, Y = Default.Y };
        return placement;
    }

    /// <summary>Share of the monitor kept free for the desktop's own bars (a title bar, a task bar).</summary>
    public const float DESKTOP_SHARE = 0.06f;

    /// <summary>
    /// The placement to open on a monitor of the given size (in the window system's units) and content scale
    /// (2 on a doubled screen). A new window, placed by the system, gets the default size times the scale, so
    /// that it looks as big on every screen and is drawn at the screen's own pixels, shrunk (its shape kept)
    /// until it leaves the desktop's bars room. A remembered one keeps the size it was left at while that fits
    /// the monitor, and is shrunk the same way on a smaller one. Never below the smallest window at that scale;
    /// an unknown monitor (no size, no scale) changes nothing.
    /// </summary>
    public WindowPlacement ForMonitor(float contentScale, int monitorWidth, int monitorHeight)
    {
        if (!(contentScale > 0) || monitorWidth <= 0 || monitorHeight <= 0)
            return this;
        if (HasPosition && Width <= monitorWidth && Height <= monitorHeight)
            return this;
        var grow = HasPosition ? 1 : contentScale;
        var room = 1 - DESKTOP_SHARE;
        var shrink = Math.Min(1, Math.Min(monitorWidth * room / (Width * grow), monitorHeight * room / (Height * grow)));
        var least = Math.Max(MIN_WIDTH * contentScale / (Width * grow), MIN_HEIGHT * contentScale / (Height * grow));
        var factor = grow * Math.Max(shrink, least);
        var (width, height) = ((int)MathF.Round(Width * factor), (int)MathF.Round(Height * factor));
        return width == Width && height == Height ? this : this with { Width = width, Height = height };
    }
}
