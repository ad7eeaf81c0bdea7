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
/// An outline is the font's baked outline, drawn in the same pass as the text (<see cref="OutlinedGlyphs"/>),
/// or once under it where a caret or a selection is drawn with it or the cover fold shades the text.
/// </summary>
internal sealed class TextDrawer
{
    private const float LINE_SPACING = 1.15f;

    private readonly FontAtlas _font;
    private readonly DrawnArea _area;
    private readonly CoverFold _fold;
    private readonly OutlinedGlyphs _outlined;
    private readonly Func<int, float> _advance;
    private readonly Func<int, float> _quadArea;
    private readonly ConditionalWeakTable<UIText, Layout> _layouts = new();

    public TextDrawer(FontAtlas font, DrawnArea area, CoverFold fold, OutlinedGlyphs outlined)
    {
        _font = font;
        _area = area;
        _fold = fold;
        _outlined = outlined;
        _advance = font.Advance;
        _quadArea = font.QuadArea;
    }

    /// <param name="pixel">One pixel of the target in canvas units: the caret is never thinner.</param>
    /// <param name="caret">For a text field: the caret's index (the line scrolls to keep it in view), or -1.</param>
    /// <param name="showCaret">Draw the caret now (it blinks).</param>
    /// <param name="selection">For a text field: the selected characters, highlighted behind the text.</param>
    public void Draw(UIText style, string text, ScreenRect rect, Raylib_cs.Color color, Raylib_cs.Color outline, float pixel, int caret = -1, bool showCaret = false,
        (int Start, int End) selection = default)
    {
        var size = style.FontSize * rect.Scale;
        if (size < 0.5f || (text.Length == 0 && !showCaret) || (color.A == 0 && outline.A == 0))
            return;
        var pixelsPerUnit = size / FontAtlas.BASE_SIZE;
        var layout = LayoutOf(style, text, style.Wrap ? rect.Size.X / pixelsPerUnit : float.PositiveInfinity);
        var lineHeight = size * LINE_SPACING;
        var y = rect.Centre.Y - (size + (layout.Lines.Count - 1) * lineHeight) / 2;
        var outlined = style.Outline is not null && outline.A > 0;
        // One pass for the outline and the fill, unless a caret or a selection is drawn between the
        // lines (plain rects through the glyph shader) or the cover fold already shades what is drawn.
        var onePass = outlined && caret < 0 && selection.End <= selection.Start && _fold.Current is null;
        var targetPixels = 1 / (pixel * pixel);
        if (onePass)
            _outlined.Begin(_font.Outline.Texture, color);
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
            var quads = layout.QuadAreas[i] * pixelsPerUnit * pixelsPerUnit * targetPixels;
            if (outlined && !onePass)
            {
                DrawLine(_font.Outline, layout.Utf8, layout.Starts[i], at, size, outline);
                _area.Add(quads);
            }
            DrawLine(_font.Font, layout.Utf8, layout.Starts[i], at, size, onePass ? outline : color);
            _area.Add(quads);
            if (showCaret)
                DrawRectangleV(new Vector2(x + caretX, y), new Vector2(MathF.Max(2 * pixel, size * 0.07f), size), color);
        }
        if (onePass)
            _outlined.End();
    }

    private static unsafe void DrawLine(Font font, byte[] utf8, int start, Vector2 at, float size, Raylib_cs.Color color)
    {
        fixed (byte* text = &utf8[start])
            DrawTextEx(font, (sbyte*)text, at, size, 0, color);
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
        layout.QuadAreas.Clear();
        foreach (var line in layout.Lines)
            layout.QuadAreas.Add(TextLayout.Width(text, line.Start, line.Start + line.Length, _quadArea));
        TextLayout.Encode(text, layout.Lines, ref layout.Utf8, layout.Starts);
        return layout;
    }

    private sealed class Layout
    {
        public string? Text;
        public float WrapWidth;
        public int Version = -1;
        public readonly List<TextLine> Lines = new();
        public byte[] Utf8 = [];
        public readonly List<int> Starts = new();
        public readonly List<float> QuadAreas = new();
    }
}
