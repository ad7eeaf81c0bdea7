namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Tints laid over each other, each blended over the ones before, kept as the one colour that blends
/// the same: what shows through is what each leaves, and the colour is theirs weighted by what shows of each.
/// </summary>
internal struct StackedTint
{
    // Premultiplied colour and the share of what is under them that they hide.
    private float _r, _g, _b, _a;

    public void Add(Raylib_cs.Color color)
    {
        var a = color.A / 255f;
        _r = color.R / 255f * a + _r * (1 - a);
        _g = color.G / 255f * a + _g * (1 - a);
        _b = color.B / 255f * a + _b * (1 - a);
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
