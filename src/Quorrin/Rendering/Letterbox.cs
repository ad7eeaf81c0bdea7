using System.Numerics;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// The fixed canvas fitted whole into the window at the largest scale that fits, centred, with bars
/// on the two free sides. The pointer is mapped back in floats: whole-pixel offsets would shift it.
/// </summary>
public readonly record struct Letterbox(Vector2 Canvas, float Scale, Vector2 Offset)
{
    public static Letterbox Fit(Vector2 canvas, Vector2 window)
    {
        var scale = MathF.Min(window.X / canvas.X, window.Y / canvas.Y);
        if (!(scale > 0)) // a minimised window reports 0 × 0
            scale = 1e-3f;
        return new Letterbox(canvas, scale, (window - canvas * scale) / 2);
    }

    /// <summary>Where the canvas lies in the window: top-left corner and size.</summary>
    public Vector2 Size => Canvas * Scale;

    public Vector2 ToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;
}
