/*
 * Gathers an unquoted value in the context until a comma or line end stores it, each handler
 * returning the state for the next event.
 */
namespace Quorrin.Game.Level.Csv;

public sealed partial class CsvParser
{
    /// <summary>Inside an unquoted value: a quote here is an ordinary character.</summary>
    private sealed class ValueState : ParserState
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

        public override ParserState Quote(ParserContext context)
        {
            // The event carries no character, so the constant is added: ab"c keeps its quote.
            context.AddChar(QuoteCharacter);
            return ValueState;
        }

        public override ParserState EndOfLine(ParserContext context)
        {
            // No comma follows the last value, so it is stored before the row closes; in the other
            // order it would land in the next row.
            context.AddValue();
            context.AddLine();
            return LineStartState;
        }
    }
}
