namespace Quorrin.Game.Level.Csv;

public sealed partial class CsvParser
{
    /// <summary>Right after a comma: like the start of a line, except that a line end finishes the empty last value first.</summary>
    private sealed class ValueStartState : LineStartState
    {
        public override ParserState EndOfLine(ParserContext context)
        {
            context.AddValue();
            context.AddLine();
            return LineStartState;
        }
    }
}
