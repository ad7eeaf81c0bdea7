using Quorrin.Engine.UI;

namespace Quorrin.Desktop.Rendering;

/// <summary>Text widths from the font the texts are drawn with, for placing a text field's caret under a click.</summary>
internal sealed class FontTextMeasure : ITextMeasure
{
    private readonly FontAtlas _font;
    private readonly Func<int, float> _advance;

    public FontTextMeasure(FontAtlas font)
    {
        _font = font;
        _advance = font.Advance;
    }

    public float Width(string text, int start, int end, float fontSize)
        => TextLayout.Width(text, start, end, _advance) * fontSize / FontAtlas.BASE_SIZE;
}
