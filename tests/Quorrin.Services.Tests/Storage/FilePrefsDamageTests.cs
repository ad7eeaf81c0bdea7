/*
 * Gives FilePrefs files it must reject or can keep in part, and places where its write fails, then
 * checks memory, the log, the files left in the folder and what a second instance reads back. Most
 * tests close the first store before reopening the same path, so that the second one sees what
 * reached the disk. The set-aside naming and the folder flush are also called directly, without a
 * store.
 */
using Quorrin.Engine;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Tests.Storage;

/// <summary>Files the store cannot trust, and folders it cannot write.</summary>
public sealed class FilePrefsDamageTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string SaveFile => _folder.File("progress.json");

    /// <summary>
    /// Stops right after the "entries" name, so each case adds the value and the closing braces
    /// itself. It is a constant because the InlineData attributes below use it.
    /// </summary>
    private const string HEAD = "{\"format\":\"quorrin-progress\",\"version\":1,\"entries\":";

    /// <summary>
    /// The first cases are wrong as a document, the later ones have a sound head and a bad entry.
    /// 4294967296 is 2^32 and does not fit an int. The last case names Level twice, and the test
    /// expects neither value to be taken.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new()
    {
        "",
        "{",
        "not json at all",
        "[]",
        "{\"Level\": 3}",
        "{\"format\":\"other\",\"version\":1,\"entries\":{}}",
        "{\"format\":\"quorrin-progress\",\"version\":2,\"entries\":{}}",
        HEAD + "[]}",
        HEAD + "{\"Level\":3}}",
        HEAD + "{\"Level\":{\"type\":\"int\"}}}",
        HEAD + "{\"Level\":{\"type\":\"int\",\"value\":\"3\"}}}",
        HEAD + "{\"Level\":{\"type\":\"int\",\"value\":1.5}}}",
        HEAD + "{\"Level\":{\"type\":\"int\",\"value\":4294967296}}}",
        HEAD + "{\"Email\":{\"type\":\"string\",\"value\":5}}}",
        HEAD + "{\"Music\":{\"type\":\"bool\",\"value\":true}}}",
        HEAD + "{\"Level\":{\"type\":\"int\",\"value\":1},\"Level\":{\"type\":\"int\",\"value\":2}}}",
    };

    /// <summary>
    /// The three cuts fall after the entries object, with just the outer brace missing, inside the
    /// name of the second entry, and inside that entry's body. Level is complete in each of them,
    /// BestScore in none.
    /// </summary>
    [Theory]
    [InlineData(HEAD + "{\"Level\":{\"type\":\"int\",\"value\":5}}")]
    [InlineData(HEAD + "{\"Level\":{\"type\":\"int\",\"value\":5},\"Best")]
    [InlineData(HEAD + "{\"Level\":{\"type\":\"int\",\"value\":5},\"BestScore\":{\"type\":\"int\",\"val")]
    public void A_cut_file_keeps_every_entry_before_the_cut(string content)
    {
        File.WriteAllText(SaveFile, content);

        using (var prefs = new FilePrefs(SaveFile, _log))
            Assert.Equal((5, false), (prefs.GetInt("Level"), prefs.HasKey("BestScore")));

        Assert.Single(Directory.GetFiles(_folder.Path, "progress.json.corrupt-*"));
        // Nothing was set or saved above, so reading 5 again shows that the rescued entry outlives
        // the first store by itself.
        using var reloaded = new FilePrefs(SaveFile, _log);
        Assert.Equal(5, reloaded.GetInt("Level"));
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_logged_and_the_store_starts_from_defaults(string content)
    {
        File.WriteAllText(SaveFile, content);

        using (var prefs = new FilePrefs(SaveFile, _log))
        {
            Assert.False(prefs.HasKey("Level"));
            Assert.Equal(1, prefs.GetInt("Level", 1));
            // None of the damaged inputs holds a 4, so reading 4 after the reopen can come from
            // this write alone.
            prefs.SetInt("Level", 4);
            prefs.Save();
        }

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "progress.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(aside));
        using var reloaded = new FilePrefs(SaveFile, _log);
        Assert.Equal(4, reloaded.GetInt("Level"));
    }

    [Fact]
    public void A_wrong_typed_value_never_reaches_the_log()
    {
        // The entry says int but holds text, so the error is raised while the secret is at hand.
        // The log may report the problem but not quote the value.
        File.WriteAllText(SaveFile, HEAD + "{\"password\":{\"type\":\"int\",\"value\":\"hunter2-secret\"}}}");
        using var prefs = new FilePrefs(SaveFile, _log);
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("hunter2-secret"));
    }

    [Fact]
    public void A_damaged_file_set_aside_never_overwrites_an_earlier_one()
    {
        // Both calls get the same time, so a name built from the time alone would be the same
        // twice and the second file would replace the first.
        var now = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        File.WriteAllText(SaveFile, "first");
        var first = Quarantine.MoveAside(SaveFile, now);
        File.WriteAllText(SaveFile, "second");
        var second = Quarantine.MoveAside(SaveFile, now);

        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first));
        Assert.Equal("second", File.ReadAllText(second));
    }

    [Fact]
    public void An_unwritable_folder_keeps_the_game_running_on_memory_and_the_next_write_retries()
    {
        // A regular file where the folder should be: nothing can be created below it, even by root.
        var blocker = _folder.File("data");
        File.WriteAllText(blocker, "not a folder");
        var saveFile = Path.Combine(blocker, "progress.json");

        // One instance stays open across the failure and the recovery, because the values that
        // could not be written exist in its memory and nowhere else.
        using var prefs = new FilePrefs(saveFile, _log);
        prefs.SetInt("Level", 8);
        prefs.Save();
        prefs.SetString("PlayerName", "Ace");
        prefs.Save();

        Assert.Equal(8, prefs.GetInt("Level"));
        Assert.Equal("Ace", prefs.GetString("PlayerName"));
        // Two saves failed, yet one error line is expected: a lasting fault is not logged again at
        // each attempt.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(saveFile));

        // With the blocker gone there is no "data" folder either, so the next write also has to
        // create it.
        File.Delete(blocker);
        prefs.SetInt("BestScore", 3);
        prefs.Save();

        using var reloaded = new FilePrefs(saveFile, new MemoryLog());
        // Level and PlayerName were set while writing failed. They must arrive together with
        // BestScore, so the retry writes the whole state and not just the latest change.
        Assert.Equal((8, "Ace", 3), (reloaded.GetInt("Level"), reloaded.GetString("PlayerName"), reloaded.GetInt("BestScore")));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("works again"));
    }

    [Fact]
    public void A_write_that_cannot_land_leaves_no_temporary_file_behind()
    {
        // The store is opened before the folder takes the file's place, so loading meets no fault
        // and just the later write does.
        using var prefs = new FilePrefs(SaveFile, _log);
        // A folder in the file's place: the temp file is written in full, then the rename fails.
        Directory.CreateDirectory(Path.Combine(SaveFile, "child"));
        prefs.SetInt("Level", 7);
        prefs.Save();

        Assert.Equal(7, prefs.GetInt("Level"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(SaveFile));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    [Fact]
    public void The_folder_flush_reaches_the_C_library()
    {
        // On another system this fails the test instead of passing it without having called the
        // library.
        Assert.True(OperatingSystem.IsLinux(), "the folder flush is made on Linux");
        // Only a call that really reached open(2) can report the missing folder.
        var missing = _folder.File("missing");
        Assert.Contains("cannot open folder", Assert.Throws<IOException>(() => DirectorySync.Flush(missing)).Message);
        DirectorySync.Flush(_folder.Path);
    }
}
