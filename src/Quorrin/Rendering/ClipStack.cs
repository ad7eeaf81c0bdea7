using System.Numerics;
using Quorrin.Engine.UI;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Nested clipping for scroll views and text fields: each level clips to its rect within the one
/// around it. Rects come in canvas units; the scissor is set in the render target's own pixels.
/// </summary>
internal sealed class ClipStack
{
    private readonly List<(int X, int Y, int W, int H)> _stack = new();
    private Vector2 _canvas;
    private Vector2 _scale;

    /// <summary>Starts a frame drawn at <paramref name="scale"/> target pixels per canvas unit.</summary>
    public void Begin(Vector2 canvas, Vector2 scale)
    {
        _canvas = canvas;
        _scale = scale;
        _stack.Clear();
    }

    public void Push(ScreenRect rect)
    {
        var (cx, cy, cw, ch) = Current;
        var x0 = Math.Max((int)MathF.Floor(rect.Min.X * _scale.X), cx);
        var y0 = Math.Max((int)MathF.Floor(rect.Min.Y * _scale.Y), cy);
        var x1 = Math.Min((int)MathF.Ceiling(rect.Max.X * _scale.X), cx + cw);
        var y1 = Math.Min((int)MathF.Ceiling(rect.Max.Y * _scale.Y), cy + ch);
        var w = Math.Max(0, x1 - x0);
        var h = Math.Max(0, y1 - y0);
        _stack.Add((x0, y0, w, h));
        BeginScissorMode(x0, y0, w, h);
    }

    public void Pop()
    {
        _stack.RemoveAt(_stack.Count - 1);
        if (_stack.Count == 0)
            EndScissorMode();
        else
        {
            var (x, y, w, h) = _stack[^1];
            BeginScissorMode(x, y, w, h);
        }
    }

    /// <summary>Whether a rect (canvas units) lies wholly outside what is visible now, and need not be drawn.</summary>
    public bool Hides(Vector2 min, Vector2 max)
    {
        var (x, y, w, h) = Current;
        return max.X * _scale.X <= x || max.Y * _scale.Y <= y || min.X * _scale.X >= x + w || min.Y * _scale.Y >= y + h;
    }

    /// <summary>One target pixel in canvas units: the least width a line may have and still show.</summary>
    public float Pixel => 1 / MathF.Min(_scale.X, _scale.Y);

    private (int X, int Y, int W, int H) Current
        => _stack.Count > 0 ? _stack[^1] : (0, 0, (int)MathF.Ceiling(_canvas.X * _scale.X), (int)MathF.Ceiling(_canvas.Y * _scale.Y));
}
