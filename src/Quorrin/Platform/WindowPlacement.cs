using System.Text.Json.Serialization;

namespace Quorrin.Desktop.Platform;

/// <summary>Where the window was and how big, in screen pixels; the size is the windowed one even when it was left fullscreen.</summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinWidth = 270;
    public const int MinHeight = 480;
    private const int MaxSide = 16384;

    /// <summary>A new window: the default size, placed by the system (no position).</summary>
    public static readonly WindowPlacement Default = new(int.MinValue, int.MinValue, DefaultWidth, DefaultHeight, false);

    [JsonIgnore]
    public bool HasPosition => X != int.MinValue && Y != int.MinValue;

    /// <summary>The placement with a size the window accepts; a damaged or foreign file cannot make it unusable.</summary>
    public WindowPlacement Sanitised()
    {
        var placement = this;
        if (Width < MinWidth || Height < MinHeight || Width > MaxSide || Height > MaxSide)
            placement = placement with { Width = DefaultWidth, Height = DefaultHeight };
        if (Math.Abs((long)X) > MaxSide * 4L || Math.Abs((long)Y) > MaxSide * 4L)
            placement = placement with { X = Default.X, Y = Default.Y };
        return placement;
    }
}
