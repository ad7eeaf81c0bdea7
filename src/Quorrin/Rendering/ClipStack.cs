using System.Numerics;
using Quorrin.Engine.UI;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Clipping in the target's pixels: the whole frame to the canvas (nothing spills into the letterbox
/// bars), and inside it nested levels for scroll views and text fields, each within the one around it.
/// Rects come in canvas units and are placed as the frame's transform places them.
/// </summary>
internal sealed class ClipStack
{
    private readonly List<(int X, int Y, int W, int H)> _stack = new();
    private Vector2 _origin;
    private float _scale;

    /// <summary>Starts a frame whose canvas lies at <paramref name="origin"/>, <paramref name="scale"/> pixels per unit.</summary>
    public void Begin(Vector2 canvas, Vector2 origin, float scale)
    {
        _origin = origin;
        _scale = scale;
        _stack.Clear();
        Push(new ScreenRect(canvas / 2, canvas, 1));
    }

    public void End()
    {
        _stack.Clear();
        EndScissorMode();
    }

    public void Push(ScreenRect rect)
    {
        var x0 = (int)MathF.Round(_origin.X + rect.Min.X * _scale);
        var y0 = (int)MathF.Round(_origin.Y + rect.Min.Y * _scale);
        var x1 = (int)MathF.Round(_origin.X + rect.Max.X * _scale);
        var y1 = (int)MathF.Round(_origin.Y + rect.Max.Y * _scale);
        if (_stack.Count > 0)
        {
            var (cx, cy, cw, ch) = _stack[^1];
            x0 = Math.Max(x0, cx);
            y0 = Math.Max(y0, cy);
            x1 = Math.Min(x1, cx + cw);
            y1 = Math.Min(y1, cy + ch);
        }
        var w = Math.Max(0, x1 - x0);
        var h = Math.Max(0, y1 - y0);
        _stack.Add((x0, y0, w, h));
        BeginScissorMode(x0, y0, w, h);
    }

    public void Pop()
    {
        _stack.RemoveAt(_stack.Count - 1);
        var (x, y, w, h) = _stack[^1];
        BeginScissorMode(x, y, w, h);
    }

    /// <summary>Whether a rect (canvas units) lies wholly outside what is visible now, and need not be drawn.</summary>
    public bool Hides(Vector2 min, Vector2 max)
    {
        var (x, y, w, h) = _stack[^1];
        return _origin.X + max.X * _scale <= x || _origin.Y + max.Y * _scale <= y
            || _origin.X + min.X * _scale >= x + w || _origin.Y + min.Y * _scale >= y + h;
    }

    /// <summary>The part of a rect (canvas units) that is visible now, in target pixels.</summary>
    public float VisiblePixels(Vector2 min, Vector2 max)
    {
        var (x, y, w, h) = _stack[^1];
        var width = MathF.Min(_origin.X + max.X * _scale, x + w) - MathF.Max(_origin.X + min.X * _scale, x);
        var height = MathF.Min(_origin.Y + max.Y * _scale, y + h) - MathF.Max(_origin.Y + min.Y * _scale, y);
        return width > 0 && height > 0 ? width * height : 0;
    }

    /// <summary>Where a point (canvas units) lies on the target, in its pixels.</summary>
    public Vector2 ToTarget(Vector2 point) => _origin + point * _scale;

    /// <summary>Where a point on the target (its pixels) lies in canvas units.</summary>
    public Vector2 ToCanvas(Vector2 point) => (point - _origin) / _scale;

    /// <summary>Target pixels per canvas unit.</summary>
    public float Scale => _scale;

    /// <summary>Whether nothing but the canvas itself clips now (no scroll view, no field).</summary>
    public bool AtCanvas => _stack.Count == 1;

    /// <summary>One target pixel in canvas units: the least width a line may have and still show.</summary>
    public float Pixel => 1 / _scale;
}
