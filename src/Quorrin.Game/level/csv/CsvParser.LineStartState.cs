namespace Quorrin.Game.Level.Csv;

public sealed partial class CsvParser
{
    /// <summary>Nothing of the row read yet: a line end here makes a row with no values.</summary>
    private class LineStartState : ParserState
    {
        public override ParserState AnyChar(char ch, ParserContext context)
        {
            context.AddChar(ch);
            return ValueState;
        }

        public override ParserState Comma(ParserContext context)
        {
            context.AddValue();
            return ValueStartState;
        }

        public override ParserState Quote(ParserContext context) => QuotedValueState;

        public override ParserState EndOfLine(ParserContext context)
        {
            context.AddLine();
            return LineStartState;
        }
    }
}
