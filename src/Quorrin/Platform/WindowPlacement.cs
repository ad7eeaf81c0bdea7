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

    /// <summary>
    /// The placement to open with, wholly on a screen: sized for its monitor by <see cref="ForMonitor"/> and
    /// placed on it. A new window, or one whose remembered place is on no monitor now, is centred on the monitor
    /// it starts on; a remembered one keeps its place, moved just far enough to lie wholly on the monitor that
    /// holds most of it. No monitor known changes nothing.
    /// </summary>
    public WindowPlacement OnScreen(float contentScale, IReadOnlyList<MonitorArea> monitors, int startMonitor)
    {
        if (monitors.Count == 0)
            return this;
        var holding = HasPosition ? MostOf(monitors) : -1;
        var monitor = monitors[holding >= 0 ? holding : Math.Clamp(startMonitor, 0, monitors.Count - 1)];
        var sized = ForMonitor(contentScale, monitor.Width, monitor.Height);
        var (x, y) = holding >= 0
            ? (Within(X, monitor.X, monitor.Width, sized.Width), Within(Y, monitor.Y, monitor.Height, sized.Height))
            : (monitor.X + (monitor.Width - sized.Width) / 2, monitor.Y + (monitor.Height - sized.Height) / 2);
        return sized with { X = x, Y = y };
    }

    // The monitor the window overlaps most, or -1 when it overlaps none.
    private int MostOf(IReadOnlyList<MonitorArea> monitors)
    {
        var (best, most) = (-1, 0L);
        for (var i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            long across = Math.Min((long)X + Width, m.X + m.Width) - Math.Max(X, m.X);
            long down = Math.Min((long)Y + Height, m.Y + m.Height) - Math.Max(Y, m.Y);
            if (across > 0 && down > 0 && across * down > most)
                (best, most) = (i, across * down);
        }
        return best;
    }

    // The start of a span of this length moved just far enough to lie within the monitor's (its start, when it is longer).
    private static int Within(int start, int monitorStart, int monitorLength, int length)
        => Math.Max(monitorStart, Math.Min(start, monitorStart + monitorLength - length));
}

/// <summary>A monitor's place and size on the desktop, in the window system's units.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);
