namespace Quorrin.Engine.UI;

/// <summary>
/// Widths of text as the host draws it, so a click in a text field can land between the right two
/// characters. Without one (a headless world) every character counts as half the font size wide.
/// </summary>
public interface ITextMeasure
{
    /// <summary>Width in canvas units of <c>text[start..end]</c> at this font size.</summary>
    float Width(string text, int start, int end, float fontSize);
}

internal sealed class EvenTextMeasure : ITextMeasure
{
    public static readonly EvenTextMeasure Instance = new();

    public float Width(string text, int start, int end, float fontSize) => (end - start) * fontSize * 0.5f;
}
