/*
 * Checks how CsvManager turns a level table into rows of id and win count, and how those rows are
 * looked up, reloaded and reused. Create adds a manager to a bare World, which loads its asset at
 * once, so tests can read the rows straight away. A short line throws from a direct LoadCsv call,
 * but in the creation step the world logs it and carries on. Rows and the registered instance
 * outlive a single manager, so the order in which managers are made and loaded matters.
 */
using Quorrin.Engine;
using Quorrin.Game.Level;
using Row = Quorrin.Game.Level.CsvManager.Row;

namespace Quorrin.Game.Tests.Level;

// The rows are shared by every manager of the process, so these tests never run beside other tests.
[CollectionDefinition(nameof(CsvManagerTests), DisableParallelization = true)]
public sealed class CsvManagerCollection;

/// <summary>
/// Membership is by name: without this attribute the class would not get the collection's ban on
/// parallel runs.
/// </summary>
[Collection(nameof(CsvManagerTests))]
public class CsvManagerTests
{
    private const string HEADER = "id,winCount\n";

    /// <summary>
    /// The test class is built anew for each test, so log and world start empty, while the static
    /// state of CsvManager carries over.
    /// </summary>
    private readonly MemoryLog _log = new();
    private readonly World _world;

    public CsvManagerTests() => _world = new World(_log);

    /// <summary>
    /// The asset is set before AddComponent, because the load runs inside that call. Null text
    /// gives a manager without an asset.
    /// </summary>
    private CsvManager Create(string? text, string name = "CsvManager")
    {
        var asset = text is null ? null : new TextAsset("levels.csv", text);
        return _world.CreateObject(name).AddComponent(new CsvManager { CSV_LEVELS = asset });
    }

    private static TextAsset Asset(string text) => new("levels.csv", text);

    /// <summary>
    /// The cases fix the edges: a final line end adds no row, a third value is dropped, spaces are
    /// kept, a quoted value may hold a comma or a line break, and the first line is skipped
    /// whatever it says.
    /// </summary>
    public static TheoryData<string, Row[]> Tables => new()
    {
        { "", [] },
        { "id,winCount", [] },
        { HEADER, [] },
        { HEADER + "1,10\n2,10\n6,12", [new("1", "10"), new("2", "10"), new("6", "12")] },
        { HEADER + "1,10\n", [new("1", "10")] },
        { HEADER + "7,12,extra", [new("7", "12")] },
        { HEADER + " 7 , 12 ", [new(" 7 ", " 12 ")] },
        { HEADER + "\"1,a\",\"1\r\n0\"", [new("1,a", "1\r\n0")] },
        { "anything at all\n3,15", [new("3", "15")] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Creation_loads_the_data_lines_after_the_header(string text, Row[] expected)
    {
        var manager = Create(text);

        Assert.Equal(expected, manager.GetRowList());
        Assert.Equal(expected.Length, manager.NumRows());
        Assert.True(manager.IsLoaded());
    }

    /// <summary>
    /// The short lines are a blank one between rows, one with a single value, and a blank one at
    /// the end. In each case only the row 1,10 comes before it.
    /// </summary>
    [Theory]
    [InlineData(HEADER + "1,10\n\n2,10")]
    [InlineData(HEADER + "1,10\n2")]
    [InlineData(HEADER + "1,10\r\n\r\n")]
    public void A_short_line_stops_the_load_there_and_keeps_the_rows_before_it(string text)
    {
        // Starting from another row shows that a load clears the old rows first: 9,30 must be gone
        // even though the new load fails.
        var manager = Create(HEADER + "9,30");

        Assert.Throws<IndexOutOfRangeException>(() => manager.LoadCsv(Asset(text)));

        Assert.Equal([new Row("1", "10")], manager.GetRowList());
        Assert.False(manager.IsLoaded());
    }

    [Fact]
    public void A_short_line_met_in_the_creation_step_is_logged_and_the_game_goes_on()
    {
        var manager = Create(HEADER + "1,10\n\n");
        var next = Create(HEADER + "5,10", "Next");

        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(nameof(IndexOutOfRangeException)));
        // The log names the table, the line and what is wrong with it.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Level table ", StringComparison.Ordinal)
            && l.Message.Contains("line 3 has 0 value(s) where an id and a win count are needed"));
        Assert.False(manager.IsLoaded());
        Assert.True(next.IsLoaded());
        Assert.Equal([new Row("5", "10")], next.GetRowList());
    }

    [Fact]
    public void Without_an_asset_the_load_empties_the_rows_and_logs_an_error()
    {
        // A row is loaded first, so that the empty list below proves a clearing and not just a
        // fresh start.
        var manager = Create(HEADER + "1,10");

        manager.LoadCsv(null);

        Assert.Empty(manager.GetRowList());
        Assert.False(manager.IsLoaded());
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("CSV_LEVELS"));
    }

    [Fact]
    public void Loading_twice_gives_the_rows_once()
    {
        var manager = Create(HEADER + "1,10\n2,10");

        manager.LoadCsv(manager.CSV_LEVELS);

        Assert.Equal([new Row("1", "10"), new Row("2", "10")], manager.GetRowList());
    }

    /// <summary>
    /// Rows are remembered by asset object, not by its text. The flag says whether the second
    /// manager should get the very same Row objects or equal new ones.
    /// </summary>
    [Theory]
    [InlineData("the same asset", true)]
    [InlineData("another asset with the same text", false)]
    [InlineData("the same asset after another table", true)]
    public void A_restart_s_manager_is_given_the_rows_read_before_from_the_same_asset(string then, bool kept)
    {
        const string text = HEADER + "1,10\n2,10";
        var asset = Asset(text);
        var first = Create(null);
        first.LoadCsv(asset);
        // The copy keeps the Row references, since the later loads change what the manager's list
        // holds.
        var read = first.GetRowList().ToArray();
        var again = then == "another asset with the same text" ? Asset(text) : asset;
        // Loading a different table in between shows that the remembered rows survive more than
        // the latest load.
        if (then == "the same asset after another table")
            first.LoadCsv(Asset(HEADER + "3,10"));

        var second = _world.CreateObject("Restarted").AddComponent(new CsvManager { CSV_LEVELS = again });

        Assert.True(second.IsLoaded());
        Assert.Equal(read, second.GetRowList());
        // Rows compare by value, so only reference equality can tell reused rows from rows parsed
        // again. The check above has already made sure that both lists have the same length.
        Assert.Equal(kept, read.Zip(second.GetRowList()).All(pair => ReferenceEquals(pair.First, pair.Second)));
    }

    [Fact]
    public void A_failed_reload_no_longer_reports_the_table_as_loaded()
    {
        var manager = Create(HEADER + "1,10");
        var broken = Asset(HEADER + "1,10\nx");

        Assert.Throws<IndexOutOfRangeException>(() => manager.LoadCsv(broken));
        Assert.False(manager.IsLoaded());
        // Its good first line is in the rows, yet the asset was never wholly read.
        Assert.Throws<IndexOutOfRangeException>(() => manager.LoadCsv(broken));
        Assert.False(manager.IsLoaded());
    }

    /// <summary>
    /// Matching is on the whole text, with case and spaces counting: " 7 " is not "7", "a" is not
    /// "A" and "012" is not "12". The first row is therefore passed over, and the row at index 1 is
    /// the first match for both "7" and "12".
    /// </summary>
    [Fact]
    public void Lookups_compare_exactly_and_keep_table_order()
    {
        var manager = Create(HEADER + " 7 , 12 \n7,12\n8,12\n7,20\nA,30");

        Assert.Same(manager.GetRowList()[1], CsvManager.Find_id("7"));
        Assert.Equal([new Row("7", "12"), new Row("7", "20")], manager.FindAll_id("7"));
        Assert.Equal([new Row(" 7 ", " 12 ")], manager.FindAll_id(" 7 "));
        Assert.Null(CsvManager.Find_id("a"));
        Assert.Same(manager.GetRowList()[1], manager.Find_winCount("12"));
        Assert.Equal([new Row("7", "12"), new Row("8", "12")], manager.FindAll_winCount("12"));
        Assert.Null(manager.Find_winCount("012"));
        Assert.Empty(manager.FindAll_winCount("13"));
        Assert.Empty(manager.FindAll_id("9"));
    }

    [Fact]
    public void FindAll_gives_a_new_list()
    {
        var manager = Create(HEADER + "1,10");

        // If the result were the live list, clearing it would empty the table.
        manager.FindAll_id("1").Clear();

        Assert.Single(manager.GetRowList());
    }

    /// <summary>
    /// With three rows, index 2 is the last, 3 and anything above give null, and only a negative
    /// index throws.
    /// </summary>
    [Fact]
    public void GetAt_gives_no_row_at_the_end_and_rejects_a_negative_index()
    {
        var manager = Create(HEADER + "1,10\n2,10\n3,10");

        Assert.Equal(new Row("3", "10"), manager.GetAt(manager.NumRows() - 1));
        Assert.Null(manager.GetAt(manager.NumRows()));
        Assert.Null(manager.GetAt(int.MaxValue));
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.GetAt(-1));
    }

    [Fact]
    public void The_first_manager_stays_instance_while_it_lives_and_a_later_one_still_reloads()
    {
        var first = Create(HEADER + "1,10");
        var second = Create(HEADER + "2,10", "Second");

        // Being the registered instance and supplying the rows are separate: the first manager
        // stays registered while the second one's table replaces the rows.
        Assert.Same(first, CsvManager.instance);
        Assert.Equal([new Row("2", "10")], second.GetRowList());
    }

    [Fact]
    public void Each_load_of_the_play_scene_registers_its_new_manager_and_rebuilds_the_rows()
    {
        var managers = new List<CsvManager>();
        // The builder runs on each LoadScene and makes a new asset, so the second load has to
        // parse its rows again.
        _world.RegisterScene("Game", w =>
            managers.Add(w.CreateObject("CsvManager").AddComponent(new CsvManager { CSV_LEVELS = Asset(HEADER + "1,10\n2,10") })));

        _world.LoadScene("Game");
        // This load destroys the first scene's manager, which frees the instance for the new one.
        _world.LoadScene("Game");

        Assert.Equal(2, managers.Count);
        Assert.False(managers[0].Alive);
        Assert.Same(managers[1], CsvManager.instance);
        Assert.Equal(2, managers[1].NumRows());
    }

    [Fact]
    public void The_shipped_level_table_loads_one_row_per_level()
    {
        var manager = Create(File.ReadAllText(ShippedLevelTable()));

        Assert.True(manager.IsLoaded());
        Assert.Equal(1000, manager.NumRows());
        // Ids run from 1 without gaps, so the row at index i belongs to level i + 1; index 999 is
        // level 1000.
        Assert.Equal(Enumerable.Range(1, 1000).Select(level => level.ToString()), manager.GetRowList().Select(row => row.id));
        Assert.Equal(new Row("1", "10"), manager.GetAt(0));
        Assert.Equal(new Row("1000", "30"), manager.GetAt(999));
    }

    /// <summary>
    /// Climbs from the test binaries' folder until a parent contains the table, so the depth of the
    /// output folder does not matter. Past the root Parent is null, and the search ends in the
    /// exception.
    /// </summary>
    private static string ShippedLevelTable()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "Data", "levels.csv");
            if (File.Exists(candidate))
                return candidate;
        }
        throw new FileNotFoundException("assets/Data/levels.csv not found above " + AppContext.BaseDirectory);
    }
}
