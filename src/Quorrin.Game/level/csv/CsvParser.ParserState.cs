namespace Quorrin.Game.Level.Csv;

public sealed partial class CsvParser
{
    /// <summary>One state of the grammar. Each event acts on the context and names the state for the next event.
    /// States hold no data, so one instance of each serves every parse.</summary>
    private abstract class ParserState
    {
        public static readonly LineStartState LineStartState = new();
        public static readonly ValueStartState ValueStartState = new();
        public static readonly ValueState ValueState = new();
        public static readonly QuotedValueState QuotedValueState = new();
        public static readonly QuoteState QuoteState = new();

        public abstract ParserState AnyChar(char ch, ParserContext context);
        public abstract ParserState Comma(ParserContext context);
        public abstract ParserState Quote(ParserContext context);
        public abstract ParserState EndOfLine(ParserContext context);
    }
}
