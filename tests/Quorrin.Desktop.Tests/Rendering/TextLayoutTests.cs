/*
 * Checks how TextLayout.Lines cuts text into ranges of the source string, and how
 * TextLayout.Encode turns those ranges into zero-ended UTF-8. Lines fills a list with starts,
 * lengths and widths; Encode then reads that list, so it must be filled from the same text first.
 */
using Quorrin.Desktop.Rendering;

namespace Quorrin.Desktop.Tests.Rendering;

public sealed class TextLayoutTests
{
    // Every character one unit wide, so widths count characters.
    private static float Monospace(int codepoint) => 1f;

    /// <summary>
    /// Spaces at a break belong to neither line, and a word wider than the limit is cut: ten
    /// letters at width 4 give 4, 4 and 2. At width 8, "one two " would fit but "three" does not,
    /// so the break stays where it is at 7. Without wrapping only line breaks split, and an empty
    /// line is kept.
    /// </summary>
    [Theory]
    [InlineData("hello world", 20, true, new[] { "hello world" })]
    [InlineData("hello world", 7, true, new[] { "hello", "world" })]
    [InlineData("hello   world", 7, true, new[] { "hello", "world" })]
    [InlineData("one two three", 7, true, new[] { "one two", "three" })]
    [InlineData("one two three", 8, true, new[] { "one two", "three" })]
    [InlineData("abcdefghij", 4, true, new[] { "abcd", "efgh", "ij" })]
    [InlineData("go abcdefghij", 4, true, new[] { "go", "abcd", "efgh", "ij" })]
    [InlineData("line one\nline two", 100, true, new[] { "line one", "line two" })]
    [InlineData("a\n\nb", 100, false, new[] { "a", "", "b" })]
    [InlineData("no wrapping at all here", 5, false, new[] { "no wrapping at all here" })]
    [InlineData("", 10, true, new[] { "" })]
    public void Lines_break_at_line_breaks_and_at_spaces_to_fit(string text, float width, bool wrap, string[] expected)
    {
        var lines = new List<TextLine>();

        TextLayout.Lines(text, width, wrap, Monospace, lines);

        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.All(lines, l => Assert.Equal(l.Length, l.Width));
    }

    [Fact]
    public void A_character_outside_the_basic_plane_is_one_character_wide()
    {
        var lines = new List<TextLine>();

        TextLayout.Lines("\U0001F680\U0001F680 go", 100, true, Monospace, lines);

        // Two rockets, a space and two letters make 5, though the string holds 7 UTF-16 units.
        Assert.Equal(5f, Assert.Single(lines).Width);
    }

    [Fact]
    public void A_broken_surrogate_pair_is_measured_rather_than_thrown_on()
    {
        var lines = new List<TextLine>();

        TextLayout.Lines("a\uD83Db", 100, true, Monospace, lines);

        Assert.Equal(3f, Assert.Single(lines).Width);
    }

    [Theory]
    [InlineData("Rescued 9/10", 100, new[] { "Rescued 9/10" })]
    [InlineData("one two three", 7, new[] { "one two", "three" })]
    [InlineData("déjà 🚀", 100, new[] { "déjà 🚀" })]
    public void Lines_encode_into_a_kept_buffer_without_allocating(string text, float width, string[] expected)
    {
        var lines = new List<TextLine>();
        var starts = new List<int>(4);
        // The buffer starts empty, so the longer text makes it grow before the count begins; the
        // measured call then has room to reuse.
        var bytes = Array.Empty<byte>();
        // A longer text first, as a label has held before its text changes.
        TextLayout.Lines(new string('x', 60), width, true, Monospace, lines);
        TextLayout.Encode(new string('x', 60), lines, ref bytes, starts);
        lines.Clear();
        TextLayout.Lines(text, width, true, Monospace, lines);

        var before = GC.GetAllocatedBytesForCurrentThread();
        TextLayout.Encode(text, lines, ref bytes, starts);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each start is a byte offset, and the line runs to the next zero byte.
        Assert.Equal(expected, starts.Select(start => System.Text.Encoding.UTF8.GetString(bytes, start, Array.IndexOf(bytes, (byte)0, start) - start)));
    }
}
