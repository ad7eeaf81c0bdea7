/*
 * Supplies the benchmark texts by name, either read from the repository's level table or generated
 * as CSV of 25 columns. Get fills a shared cache on first request, so a text is built only when
 * asked for, and both the benchmark setup and the throughput column go through it. Generate writes
 * rows and decides on quoting, while AppendValue produces one cell and reports whether it must be
 * quoted.
 */
using System.Globalization;
using System.Text;

namespace Quorrin.Bench.Csv;

/// <summary>The texts every CSV reader is measured on, built once per process and identical in every process
/// (fixed seed), so the host's throughput columns describe the same text the runs parsed.</summary>
public static class CsvInputs
{
    public const string LEVELS = "Levels";
    public const string MIXED = "Mixed";
    public const string ALL_QUOTED = "AllQuoted";

    private const int MIXED_COLUMNS = 25;
    private const int MINIMUM_GENERATED_LENGTH = 10_500_000;

    private static readonly Dictionary<string, string> _texts = new();

    public static string Get(string name)
    {
        // The lock is held while a text is built, so a second caller waits for the finished text
        // instead of building it again. If building throws, nothing is cached and the next call
        // tries again.
        lock (_texts)
        {
            if (!_texts.TryGetValue(name, out var text))
            {
                text = name switch
                {
                    LEVELS => File.ReadAllText(FindLevelTable()),
                    MIXED => Generate(quoteEveryValue: false),
                    ALL_QUOTED => Generate(quoteEveryValue: true),
                    _ => throw new ArgumentOutOfRangeException(nameof(name), name, "unknown CSV input"),
                };
                _texts.Add(name, text);
            }
            return text;
        }
    }

    // BenchmarkDotNet runs each case from a generated project below bin/, so search upwards for the repository's asset.
    private static string FindLevelTable()
    {
        // Parent is null at the drive's root, which ends the climb and leads to the exception
        // below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Data", "levels.csv");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("assets/Data/levels.csv not found above " + AppContext.BaseDirectory);
    }

    private static readonly string[] _words =
        ["comet", "nebula", "orbit", "rocket", "astronaut", "meteor", "pulsar", "quasar", "station", "probe"];

    // A mix of what tables usually hold: ids, counts, decimals, dates, words, flags, empty cells,
    // and free text that needs quotes because it holds commas or quotes.
    private static string Generate(bool quoteEveryValue)
    {
        // Quoting draws no random numbers, so both generated inputs start with the same cell
        // values; the quoted one reaches the minimum length in fewer rows.
        var random = new Random(20_260_101);
        var text = new StringBuilder(MINIMUM_GENERATED_LENGTH + 4096);
        var value = new StringBuilder();
        // Length is checked only between rows, so the text ends with a complete row and slightly
        // overshoots the minimum; the extra capacity above leaves room for that.
        for (int row = 0; text.Length < MINIMUM_GENERATED_LENGTH; row++)
        {
            for (int column = 0; column < MIXED_COLUMNS; column++)
            {
                if (column > 0)
                    text.Append(',');
                value.Clear();
                bool needsQuotes = AppendValue(value, row, column, random);
                // Replace doubles the quotes inside the builder itself, which is harmless because
                // it is cleared for the next cell: near the "belt" is written as near the
                // ""belt"".
                if (quoteEveryValue || needsQuotes)
                    text.Append('"').Append(value.Replace("\"", "\"\"")).Append('"');
                else
                    text.Append(value);
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Appends one cell whose kind repeats every eight columns, so columns 7, 15 and 23 hold free
    /// text. Returns true only when the cell contains a comma or quote. The invariant culture
    /// matters here: a decimal comma in an unquoted number would split it into two cells.
    /// </summary>
    private static bool AppendValue(StringBuilder value, int row, int column, Random random)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (column % 8)
        {
            case 0: value.Append(row.ToString(inv)); return false;
            case 1: value.Append(random.Next(0, 100_000).ToString(inv)); return false;
            case 2: value.Append((random.NextDouble() * 1000).ToString("F4", inv)); return false;
            case 3: value.Append(new DateTime(2020, 1, 1).AddMinutes(random.Next(0, 2_000_000)).ToString("s", inv)); return false;
            case 4: value.Append(_words[random.Next(_words.Length)]); return false;
            case 5: value.Append(random.Next(2) == 0 ? "true" : "false"); return false;
            // A draw of 0 leaves the cell empty, about one time in three.
            case 6: if (random.Next(3) > 0) value.Append(random.Next(-50, 50).ToString(inv)); return false;
            default:
                value.Append(_words[random.Next(_words.Length)]).Append(' ').Append(_words[random.Next(_words.Length)]);
                if (random.Next(4) != 0)
                    return false;
                value.Append(random.Next(2) == 0 ? ", near the \"belt\"" : ", far out");
                return true;
        }
    }
}
