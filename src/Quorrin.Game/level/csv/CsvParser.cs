namespace Quorrin.Game.Level.Csv;

/// <summary>Turns comma-separated text into rows of string values with a small state machine:
/// every character and every line end is one event for the current state.</summary>
public sealed partial class CsvParser
{
    // The parser's two special characters keep their designed names over the naming rule for constants.
#pragma warning disable IDE1006
    public const char CommaCharacter = ',';
    public const char QuoteCharacter = '"';
#pragma warning restore IDE1006

    public static string[][] Parse(string input)
    {
        using var reader = new StringLineReader(input);
        return new CsvParser().Parse(reader);
    }

    public string[][] Parse(ILineReader reader)
    {
        var context = new ParserContext();
        ParserState state = ParserState.LineStartState;
        while (reader.TryReadLine(out var line))
            state = ParseLine(line, state, context);
        return context.GetAllLines().ToArray();
    }

    // Its own method so that the character loop keeps its index in a register across the state calls.
    private static ParserState ParseLine(ReadOnlySpan<char> line, ParserState state, ParserContext context)
    {
        foreach (char ch in line)
        {
            if (ch == QuoteCharacter)
                state = state.Quote(context);
            else if (ch == CommaCharacter)
                state = state.Comma(context);
            else
                state = state.AnyChar(ch, context);
        }
        return state.EndOfLine(context);
    }
}
