/*
 * Times four CSV readers on one text per input, each turning it into an array of string rows.
 * Setup loads the text and runs every reader once through CsvReadersAgree, so a disagreement
 * throws before anything is measured. The benchmark methods then only read the shared text, and
 * their results are returned so the work cannot be optimised away.
 */
using BenchmarkDotNet.Attributes;
using nietras.SeparatedValues;
using Sylvan.Data.Csv;
using QuorrinCsvParser = Quorrin.Game.Level.Csv.CsvParser;

namespace Quorrin.Bench.Csv;

/// <summary>Our CSV parser against three libraries on the same in-memory text. Every reader materialises
/// every value as a string and returns the same rows, so time and allocation compare like for like.</summary>
[MemoryDiagnoser]
[Config(typeof(CsvBenchConfig))]
public class CsvReadBenchmarks
{
    private string _text = "";

    [Params(CsvInputs.LEVELS, CsvInputs.MIXED, CsvInputs.ALL_QUOTED)]
    public string Input { get; set; } = CsvInputs.LEVELS;

    [GlobalSetup]
    public void Setup()
    {
        _text = CsvInputs.Get(Input);
        // The first result is the reference that the other three are compared with, row by row.
        CsvReadersAgree.Check(Input, QuorrinParser(), Sep(), Sylvan(), CsvHelper());
    }

    [Benchmark(Baseline = true)]
    public string[][] QuorrinParser() => QuorrinCsvParser.Parse(_text);

    [Benchmark]
    public string[][] Sep()
    {
        var rows = new List<string[]>();
        // The full name is needed because the method Sep hides the type of that name here.
        // Unescape removes the outer quotes and undoubles inner ones, and without the column count
        // check rows may differ in length.
        using var reader = nietras.SeparatedValues.Sep
            .Reader(o => o with { HasHeader = false, Unescape = true, DisableColCountCheck = true })
            .FromText(_text);
        foreach (var row in reader)
        {
            var values = new string[row.ColCount];
            for (int i = 0; i < values.Length; i++)
                values[i] = row[i].ToString();
            rows.Add(values);
        }
        return rows.ToArray();
    }

    [Benchmark]
    public string[][] Sylvan()
    {
        var rows = new List<string[]>();
        using var reader = CsvDataReader.Create(new StringReader(_text), new CsvDataReaderOptions { HasHeaders = false });
        while (reader.Read())
        {
            // RowFieldCount is the width of the current row, so a shorter or longer row keeps its
            // own length.
            var values = new string[reader.RowFieldCount];
            for (int i = 0; i < values.Length; i++)
                values[i] = reader.GetString(i);
            rows.Add(values);
        }
        return rows.ToArray();
    }

    [Benchmark]
    public string[][] CsvHelper()
    {
        var rows = new List<string[]>();
        // The first line counts as data and blank lines are kept, since a dropped row would fail
        // the comparison in Setup.
        var options = new global::CsvHelper.CsvReaderOptions { HasHeader = false, Separator = ',', SkipEmptyLines = false };
        using var reader = global::CsvHelper.CsvReader.FromText(_text, options);
        while (reader.Read())
        {
            var values = new string[reader.FieldCount];
            for (int i = 0; i < values.Length; i++)
                values[i] = reader.GetString(i);
            rows.Add(values);
        }
        return rows.ToArray();
    }
}
