namespace Quorrin.Desktop.Rendering;

/// <summary>
/// What a frame fills, in window-sized layers: every draw adds the area of its quads (clears and
/// blits included). A software renderer's cost follows this figure, so each screen's overdraw shows.
/// </summary>
internal sealed class DrawnArea
{
    private double _pixels;
    private double _window = 1;

    /// <summary>Starts a frame in a window of this many pixels.</summary>
    public void Begin(float windowPixels)
    {
        _pixels = 0;
        _window = Math.Max(1, windowPixels);
    }

    public void Add(float pixels)
    {
        if (pixels > 0)
            _pixels += pixels;
    }

    /// <summary>The frame's filled area so far, in layers the size of the window.</summary>
    public double Layers => _pixels / _window;
}
