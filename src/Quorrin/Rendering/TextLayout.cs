using System.Text;

namespace Quorrin.Desktop.Rendering;

/// <summary>A line of laid-out text: a range of the string and its width in font units.</summary>
internal readonly record struct TextLine(int Start, int Length, float Width);

/// <summary>
/// Breaks a text into lines: at each line break, and, when wrapping, at the last space that lets the
/// line fit the width. A word wider than the whole line is broken between letters. Spaces at a
/// wrapping break belong to neither line.
/// </summary>
internal static class TextLayout
{
    public static void Lines(string text, float maxWidth, bool wrap, Func<int, float> advance, List<TextLine> into)
    {
        into.Clear();
        var start = 0;
        while (true)
        {
            var end = text.IndexOf('\n', start);
            var segmentEnd = end < 0 ? text.Length : end;
            Paragraph(text, start, segmentEnd, wrap ? maxWidth : float.PositiveInfinity, advance, into);
            if (end < 0)
                return;
            start = end + 1;
        }
    }

    private static void Paragraph(string text, int start, int end, float maxWidth, Func<int, float> advance, List<TextLine> into)
    {
        var lineStart = start;
        var lineWidth = 0f;
        var lastSpace = -1;
        var i = start;
        while (i < end)
        {
            var length = Next(text, i, out var rune);
            var width = advance(rune.Value);
            if (lineWidth + width > maxWidth && i > lineStart)
            {
                if (rune.Value == ' ')
                {
                    Emit(text, lineStart, i, advance, into);
                    lineStart = SkipSpaces(text, i, end);
                    i = lineStart;
                }
                else if (lastSpace > lineStart)
                {
                    Emit(text, lineStart, lastSpace, advance, into);
                    lineStart = SkipSpaces(text, lastSpace, end);
                    i = lineStart;
                }
                else
                {
                    Emit(text, lineStart, i, advance, into);
                    lineStart = i;
                }
                lineWidth = 0;
                lastSpace = -1;
                continue;
            }
            if (rune.Value == ' ')
                lastSpace = i;
            lineWidth += width;
            i += length;
        }
        Emit(text, lineStart, end, advance, into);
    }

    private static int SkipSpaces(string text, int i, int end)
    {
        while (i < end && text[i] == ' ') i++;
        return i;
    }

    private static void Emit(string text, int start, int end, Func<int, float> advance, List<TextLine> into)
    {
        while (end > start && text[end - 1] == ' ') end--;
        into.Add(new TextLine(start, end - start, Width(text, start, end, advance)));
    }

    /// <summary>
    /// Encodes each line as UTF-8 ended by the zero byte raylib reads up to, one after another in
    /// <paramref name="bytes"/>, noting where each starts. The buffer grows only for a longer text than
    /// it held, so a text that changes (a score, a hint) is encoded in place.
    /// </summary>
    public static void Encode(string text, List<TextLine> lines, ref byte[] bytes, List<int> starts)
    {
        var length = 0;
        foreach (var line in lines)
            length += Encoding.UTF8.GetByteCount(text.AsSpan(line.Start, line.Length)) + 1;
        if (bytes.Length < length)
            bytes = new byte[Math.Max(length, bytes.Length * 2)];
        starts.Clear();
        var at = 0;
        foreach (var line in lines)
        {
            starts.Add(at);
            at += Encoding.UTF8.GetBytes(text.AsSpan(line.Start, line.Length), bytes.AsSpan(at));
            bytes[at++] = 0;
        }
    }

    /// <summary>The width of part of a text, in the units of <paramref name="advance"/>.</summary>
    public static float Width(string text, int start, int end, Func<int, float> advance)
    {
        var width = 0f;
        for (var i = start; i < end;)
        {
            i += Next(text, i, out var rune);
            width += advance(rune.Value);
        }
        return width;
    }

    /// <summary>The character at <paramref name="i"/> and its length; a broken surrogate pair reads as U+FFFD.</summary>
    public static int Next(string text, int i, out Rune rune)
    {
        Rune.DecodeFromUtf16(text.AsSpan(i), out rune, out var length);
        return Math.Max(1, length);
    }
}
