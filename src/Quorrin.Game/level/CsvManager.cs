using System.Runtime.CompilerServices;
using Quorrin.Engine;
using Quorrin.Game.Level.Csv;

namespace Quorrin.Game.Level;

/// <summary>
/// Loads the level-table asset into rows shared by every manager when the play scene is created,
/// and answers lookups over them. The lookups compare exactly: no trimming, no number conversion.
/// Every restart builds a new manager with the same asset: the rows read from an asset are kept with it.
/// </summary>
public sealed class CsvManager : Component
{
    /// <summary>The manager that registered itself last while the previous one was gone; anyone may replace it.</summary>
    // One per game, and a game runs on one thread.
    [ThreadStatic]
    public static CsvManager? instance;

    // The table's field names and its row's are the designed ones, kept over the naming rules.
#pragma warning disable IDE1006
    // The rows in use on this thread: each game (a server's replay beside the game) reads its own.
    [ThreadStatic]
    private static List<Row>? rowList;

    private static List<Row> Rows => rowList ??= new();

    /// <summary>The rows of each asset read whole.</summary>
    private static readonly ConditionalWeakTable<TextAsset, Row[]> _read = new();

    public TextAsset? CSV_LEVELS;

    private bool isLoaded;

    /// <summary>One data line of the table; values after the second are not kept.</summary>
    public sealed record Row(string id, string winCount);
#pragma warning restore IDE1006

    public override void Awake()
    {
        // A manager of another world (a test, an earlier in-process game) is not live here.
        if (instance is not { Alive: true } || !ReferenceEquals(instance.World, World))
            instance = this;
        LoadCsv(CSV_LEVELS);
    }

    /// <summary>Replaces the shared rows with the data lines of <paramref name="csv"/>, the header line skipped.
    /// A line with fewer than two values stops the load with an out-of-range error; the rows before it stay.</summary>
    public void LoadCsv(TextAsset? csv)
    {
        Rows.Clear();
        // Cleared with the rows, so that a failed reload does not report the partial table as loaded.
        isLoaded = false;
        if (csv is null)
        {
            Log.Error("CsvManager: no level table set in CSV_LEVELS");
            return;
        }

        if (_read.TryGetValue(csv, out var read))
        {
            Rows.AddRange(read);
            isLoaded = true;
            return;
        }
        var rows = CsvParser.Parse(csv.Text);
        for (int i = 1; i < rows.Length; i++)
        {
            var values = rows[i];
            // The short line still stops the load as it always has; the log says where and why first.
            if (values.Length < 2)
                Log.Error($"Level table {csv.Name}: line {i + 1} has {values.Length} value(s) where an id and a win count are needed; the table stops before it.");
            Rows.Add(new Row(values[0], values[1]));
        }
        _read.AddOrUpdate(csv, Rows.ToArray());
        isLoaded = true;
    }

    public bool IsLoaded() => isLoaded;

    public List<Row> GetRowList() => Rows;

    public int NumRows() => Rows.Count;

    /// <summary>The row at <paramref name="i"/>, or null at or past the end; a negative index is out of range.</summary>
    public Row? GetAt(int i) => i >= Rows.Count ? null : Rows[i];

    public static Row? Find_id(string find) => Rows.Find(row => row.id == find);

    public List<Row> FindAll_id(string find) => Rows.FindAll(row => row.id == find);

    public Row? Find_winCount(string find) => Rows.Find(row => row.winCount == find);

    public List<Row> FindAll_winCount(string find) => Rows.FindAll(row => row.winCount == find);
}
