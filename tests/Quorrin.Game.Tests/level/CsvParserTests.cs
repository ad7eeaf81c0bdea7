using Quorrin.Game.Level.Csv;

namespace Quorrin.Game.Tests.Level;

public class CsvParserTests
{
    private const string Q = "\"";

    private static string[] Row(params string[] values) => values;

    public static TheoryData<string, string[][]> Cases => new()
    {
        // Cutting into lines.
        { "", [] },
        { "\n", [Row()] },
        { "a\n\nb", [Row("a"), Row(), Row("b")] },
        { "a\r\rb", [Row("a"), Row(), Row("b")] },
        { "a\n\rb", [Row("a"), Row(), Row("b")] },
        { "a\r\nb", [Row("a"), Row("b")] },
        { "a,b\n", [Row("a", "b")] },
        { "a,b\r\n", [Row("a", "b")] },
        { "a,b\r", [Row("a", "b")] },

        // Commas and spaces.
        { "a,", [Row("a", "")] },
        { ",a", [Row("", "a")] },
        { ",", [Row("", "")] },
        { "a,,b", [Row("a", "", "b")] },
        { " 1 , 2 ", [Row(" 1 ", " 2 ")] },
        { "a\tb", [Row("a\tb")] },
        { "a,b,c\nd", [Row("a", "b", "c"), Row("d")] },

        // Quotes inside unquoted values are plain characters.
        { $"ab{Q}c", [Row($"ab{Q}c")] },
        { $"a{Q}b,c{Q}", [Row($"a{Q}b", $"c{Q}")] },

        // Quoted values.
        { $"{Q}a,b{Q},c", [Row("a,b", "c")] },
        { $"{Q}a{Q}{Q}b{Q}", [Row($"a{Q}b")] },
        { $"{Q}{Q}", [Row("")] },
        { $"{Q}{Q},x", [Row("", "x")] },
        { $"x,{Q}{Q}", [Row("x", "")] },

        // A quoted value crossing a line end gets CR LF, whichever terminator the text had.
        { $"{Q}a{Q}\n", [Row("a")] },
        { $"{Q}a\nb{Q}", [Row("a\r\nb")] },
        { $"{Q}a\r\nb{Q}", [Row("a\r\nb")] },
        { $"{Q}a\rb{Q}", [Row("a\r\nb")] },
        { $"{Q}a\n\nb{Q},c\nd", [Row("a\r\n\r\nb", "c"), Row("d")] },

        // After the closing quote other characters continue the quoted value.
        { $"{Q}ab{Q}cd,e\nf{Q}", [Row("abcd,e\r\nf")] },

        // The input ends inside an open quoted value: it becomes the last value with its CR LF.
        { $"x,{Q}abc", [Row("x", "abc\r\n")] },
        { $"x,{Q}abc\n", [Row("x", "abc\r\n")] },
        { $"{Q}", [Row("\r\n")] },

        // Nothing is padded or checked.
        { "a\nb,c,d\n,", [Row("a"), Row("b", "c", "d"), Row("", "")] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parse_gives_the_rows_of_the_text(string input, string[][] expected)
    {
        Assert.Equal(expected, CsvParser.Parse(input));
    }

    [Fact]
    public void Parse_reads_any_line_source_and_keeps_the_state_across_its_lines()
    {
        using var reader = new ListLineReader(["id,name", $"1,{Q}two", $"lines{Q}", ""]);

        var rows = new CsvParser().Parse(reader);

        Assert.Equal([Row("id", "name"), Row("1", "two\r\nlines"), Row()], rows);
    }

    [Fact]
    public void A_disposed_string_reader_refuses_to_read()
    {
        var reader = new StringLineReader("a");
        reader.Dispose();

        Assert.Throws<ObjectDisposedException>(() => reader.TryReadLine(out _));
    }

    private sealed class ListLineReader(IReadOnlyList<string> lines) : ILineReader
    {
        private int _next;

        public bool TryReadLine(out ReadOnlySpan<char> line)
        {
            line = _next < lines.Count ? lines[_next] : default;
            return _next++ < lines.Count;
        }

        public void Dispose() { }
    }
}
