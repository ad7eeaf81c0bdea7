using System.Runtime.CompilerServices;

namespace Quorrin.Game.Level.Csv;

public sealed partial class CsvParser
{
    /// <summary>All mutable data of one parse. The value buffer and the row list are reused,
    /// so the only allocations that scale with the text are the value strings and the row arrays.</summary>
    private sealed class ParserContext
    {
        private const int INITIAL_VALUE_CAPACITY = 64;

        private char[] _currentValue = new char[INITIAL_VALUE_CAPACITY];
        private int _currentValueLength;
        private readonly List<string[]> _lines = new();
        private readonly List<string> _currentLine = new();

        public void AddChar(char ch)
        {
            var buffer = _currentValue;
            int length = _currentValueLength;
            if ((uint)length < (uint)buffer.Length)
            {
                buffer[length] = ch;
                _currentValueLength = length + 1;
            }
            else
            {
                AddCharGrowing(ch);
            }
        }

        public void AddValue()
        {
            _currentLine.Add(new string(_currentValue, 0, _currentValueLength));
            _currentValueLength = 0;
        }

        public void AddLine()
        {
            _lines.Add(_currentLine.ToArray());
            _currentLine.Clear();
        }

        public List<string[]> GetAllLines()
        {
            if (_currentValueLength > 0)
                AddValue();
            if (_currentLine.Count > 0)
                AddLine();
            return _lines;
        }

        // Never inlined: inlined, it would give every state's character handler a larger frame for a path that
        // runs only a few times per parse.
        [MethodImpl(MethodImplOptions.NoInlining)]
        private void AddCharGrowing(char ch)
        {
            Array.Resize(ref _currentValue, _currentValue.Length * 2);
            _currentValue[_currentValueLength++] = ch;
        }
    }
}
