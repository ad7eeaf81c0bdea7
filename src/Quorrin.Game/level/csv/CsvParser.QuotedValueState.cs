namespace Quorrin.Game.Level.Csv;

public sealed partial class CsvParser
{
    /// <summary>Inside a quoted value: commas are ordinary and a line end becomes CR LF in the value,
    /// whatever terminator the text used, so values read the same on every platform.</summary>
    private sealed class QuotedValueState : ParserState
    {
        public override ParserState AnyChar(char ch, ParserContext context)
        {
            context.AddChar(ch);
            return QuotedValueState;
        }

        public override ParserState Comma(ParserContext context)
        {
            context.AddChar(CommaCharacter);
            return QuotedValueState;
        }

        public override ParserState Quote(ParserContext context) => QuoteState;

        public override ParserState EndOfLine(ParserContext context)
        {
            context.AddChar('\r');
            context.AddChar('\n');
            return QuotedValueState;
        }
    }
}
