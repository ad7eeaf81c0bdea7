using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Quorrin.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Quorrin.Desktop.Rendering;

/// <summary>
/// Draws UI texts: lines centred as a block in the rect's height, aligned in its width, wrapped if
/// asked, with an optional outline. A text's layout (its lines, measured and encoded for raylib) is
/// kept until the text, its width or the font changes, so a still text costs no work per frame.
/// </summary>
internal sealed class TextDrawer
{
    private const float LineSpacing = 1.15f;

    private static readonly Vector2[] OutlineOffsets =
    [
        new(-1, 0), new(1, 0), new(0, -1), new(0, 1),
        new(-0.7f, -0.7f), new(0.7f, -0.7f), new(-0.7f, 0.7f), new(0.7f, 0.7f),
    ];

    private readonly FontAtlas _font;
    private readonly Func<int, float> _advance;
    private readonly ConditionalWeakTable<UIText, Layout> _layouts = new();

    public TextDrawer(FontAtlas font)
    {
        _font = font;
        _advance = font.Advance;
    }

    /// <param name="pixel">One pixel of the target in canvas units: outlines and the caret are never thinner.</param>
    /// <param name="caret">For a text field: the caret's index (the line scrolls to keep it in view), or -1.</param>
    /// <param name="showCaret">Draw the caret now (it blinks).</param>
    /// <param name="selection">For a text field: the selected characters, highlighted behind the text.</param>
    public void Draw(UIText style, string text, ScreenRect rect, Raylib_cs.Color color, Raylib_cs.Color outline, float pixel, int caret = -1, bool showCaret = false,
        (int Start, int End) selection = default)
    {
        var size = style.FontSize * rect.Scale;
        if (size < 0.5f || (text.Length == 0 && !showCaret) || (color.A == 0 && outline.A == 0))
            return;
        var pixelsPerUnit = size / FontAtlas.BaseSize;
        var layout = LayoutOf(style, text, style.Wrap ? rect.Size.X / pixelsPerUnit : float.PositiveInfinity);
        var lineHeight = size * LineSpacing;
        var y = rect.Centre.Y - (size + (layout.Lines.Count - 1) * lineHeight) / 2;
        var thickness = MathF.Max(pixel, size * 0.06f);
        for (var i = 0; i < layout.Lines.Count; i++, y += lineHeight)
        {
            var line = layout.Lines[i];
            var width = line.Width * pixelsPerUnit;
            var x = style.Align switch
            {
                TextAlign.Left => rect.Min.X,
                TextAlign.Right => rect.Max.X - width,
                _ => rect.Centre.X - width / 2,
            };
            var caretX = 0f;
            if (caret >= 0)
            {
                caretX = TextLayout.Width(text, line.Start, Math.Clamp(caret, line.Start, line.Start + line.Length), _advance) * pixelsPerUnit;
                if (x + caretX > rect.Max.X)
                    x = rect.Max.X - caretX;
            }
            var at = new Vector2(x, y);
            if (selection.End > selection.Start)
            {
                var from = TextLayout.Width(text, line.Start, Math.Clamp(selection.Start, line.Start, line.Start + line.Length), _advance) * pixelsPerUnit;
                var to = TextLayout.Width(text, line.Start, Math.Clamp(selection.End, line.Start, line.Start + line.Length), _advance) * pixelsPerUnit;
                DrawRectangleV(new Vector2(x + from, y), new Vector2(to - from, size), new Raylib_cs.Color(108, 92, 231, 200));
            }
            if (style.Outline is not null && outline.A > 0)
                foreach (var offset in OutlineOffsets)
                    DrawLine(layout.Utf8[i], at + offset * thickness, size, outline);
            DrawLine(layout.Utf8[i], at, size, color);
            if (showCaret)
                DrawRectangleV(new Vector2(x + caretX, y), new Vector2(MathF.Max(2 * pixel, size * 0.07f), size), color);
        }
    }

    private unsafe void DrawLine(byte[] utf8, Vector2 at, float size, Raylib_cs.Color color)
    {
        fixed (byte* text = utf8)
            DrawTextEx(_font.Font, (sbyte*)text, at, size, 0, color);
    }

    private Layout LayoutOf(UIText style, string text, float wrapWidth)
    {
        var layout = _layouts.GetOrCreateValue(style);
        if (layout.Version == _font.Version && layout.WrapWidth == wrapWidth && string.Equals(layout.Text, text, StringComparison.Ordinal))
            return layout;
        _font.Require(text);
        layout.Text = text;
        layout.WrapWidth = wrapWidth;
        layout.Version = _font.Version;
        TextLayout.Lines(text, wrapWidth, wrap: !float.IsPositiveInfinity(wrapWidth), _advance, layout.Lines);
        layout.Utf8.Clear();
        foreach (var line in layout.Lines)
        {
            var span = text.AsSpan(line.Start, line.Length);
            var bytes = new byte[Encoding.UTF8.GetByteCount(span) + 1]; // raylib reads up to a zero byte
            Encoding.UTF8.GetBytes(span, bytes);
            layout.Utf8.Add(bytes);
        }
        return layout;
    }

    private sealed class Layout
    {
        public string? Text;
        public float WrapWidth;
        public int Version = -1;
        public readonly List<TextLine> Lines = new();
        public readonly List<byte[]> Utf8 = new();
    }
}
