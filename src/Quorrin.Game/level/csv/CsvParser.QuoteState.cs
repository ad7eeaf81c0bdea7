namespace Quorrin.Game.Level.Csv;

public sealed partial class CsvParser
{
    /// <summary>Just after a quote inside a quoted value: either it closed the value or it is the first of a doubled quote.</summary>
    private sealed class QuoteState : ParserState
    {
        public override ParserState AnyChar(char ch, ParserContext context)
        {
            context.AddChar(ch);
            return QuotedValueState;
        }

        public override ParserState Comma(ParserContext context)
        {
            context.AddValue();
            return ValueStartState;
        }

        public override ParserState Quote(ParserContext context)
        {
            context.AddChar(QuoteCharacter);
            return QuotedValueState;
        }

        public override ParserState EndOfLine(ParserContext context)
        {
            context.AddValue();
            context.AddLine();
            return LineStartState;
        }
    }
}
