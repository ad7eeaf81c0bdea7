using System.Numerics;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Tints laid over each other, each blended over the ones before, kept as the one colour that blends
/// the same: what shows through is what each leaves, and the colour is theirs weighted by what shows of each.
/// </summary>
internal struct StackedTint
{
    // Premultiplied colour and the share of what is under them that they hide.
    private float _r, _g, _b, _a;

    public readonly bool IsEmpty => _a <= 0;

    /// <summary>What the stack makes of a colour under it: colour × (1 − <c>W</c>) + <c>XYZ</c>.</summary>
    public readonly Vector4 Premultiplied => new(_r, _g, _b, _a);

    public void Add(Raylib_cs.Color color)
    {
        var a = color.A / 255f;
        Add(color.R / 255f * a, color.G / 255f * a, color.B / 255f * a, a);
    }

    /// <summary>Lays a whole other stack over this one.</summary>
    public void Add(StackedTint over) => Add(over._r, over._g, over._b, over._a);

    private void Add(float r, float g, float b, float a)
    {
        _r = r + _r * (1 - a);
        _g = g + _g * (1 - a);
        _b = b + _b * (1 - a);
        _a = a + _a * (1 - a);
    }

    /// <summary>The combined colour, if any tint was added since the last take; empties the stack.</summary>
    public Raylib_cs.Color? Take()
    {
        if (_a <= 0)
            return null;
        var color = new Raylib_cs.Color(Channel(_r / _a), Channel(_g / _a), Channel(_b / _a), Channel(_a));
        this = default;
        return color;
    }

    private static byte Channel(float value) => (byte)Math.Clamp(MathF.Round(value * 255), 0, 255);
}
