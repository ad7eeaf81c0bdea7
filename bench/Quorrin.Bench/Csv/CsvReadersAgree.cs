namespace Quorrin.Bench.Csv;

/// <summary>Refuses to measure readers that disagree on the rows: a faster reader that reads less proves nothing.</summary>
public static class CsvReadersAgree
{
    public static void Check(string input, string[][] reference, params string[][][] others)
    {
        foreach (var other in others)
        {
            if (other.Length != reference.Length)
                throw new InvalidOperationException($"{input}: {other.Length} rows instead of {reference.Length}");
            for (int row = 0; row < reference.Length; row++)
            {
                if (!reference[row].AsSpan().SequenceEqual(other[row]))
                    throw new InvalidOperationException($"{input}: row {row} differs: [{string.Join("|", other[row])}] instead of [{string.Join("|", reference[row])}]");
            }
        }
    }
}
