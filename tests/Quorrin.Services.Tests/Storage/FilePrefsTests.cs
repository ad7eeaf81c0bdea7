/*
 * Runs FilePrefs against a real save file in a temporary folder. Most tests write through one
 * instance, dispose it and open a second on the same path, so what the second reads has come from
 * disk. xUnit builds a new object of this class for each test case, so the folder and the log
 * start fresh each time. The memory log is where the tests look for warnings, and a manual clock
 * stands in for real time where the delayed write itself is tested.
 */
using System.Runtime.Versioning;
using Quorrin.Engine;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Tests.Storage;

public sealed class FilePrefsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Every Open in a test uses this same path, which is what makes a second instance a reload.
    /// </summary>
    private string SaveFile => _folder.File("progress.json");

    // A long delay keeps the background writer out of the way unless a test wants it.
    private FilePrefs Open(TimeSpan? writeDelay = null) => new(SaveFile, _log, writeDelay ?? TimeSpan.FromMinutes(10));

    /// <summary>
    /// Covers zero, a negative number and both ends of the int range.
    /// </summary>
    public static TheoryData<string, int> Ints => new()
    {
        { "Level", 1 }, { "BestScore", 0 }, { "negative", -42 }, { "min", int.MinValue }, { "max", int.MaxValue }, { "", 7 },
    };

    /// <summary>
    /// Mixes text that JSON has to escape (quotes, backslash, line breaks, tab), characters outside
    /// ASCII, a 100,000 character value and a key that itself holds quotes.
    /// </summary>
    public static TheoryData<string, string> Strings => new()
    {
        { "PlayerName", "Ace" }, { "empty", "" }, { "unicode", "Łódź 🚀 ü" }, { "quotes", "say \"hi\" \\ back" },
        { "lines", "one\ntwo\r\nthree\t" }, { "long", new string('x', 100_000) }, { "key with spaces and \"quotes\"", "v" },
    };

    [Theory]
    [MemberData(nameof(Ints))]
    public void Int_survives_save_and_reload(string key, int value)
    {
        // The block ends before the reload, so the first instance has finished with the file when
        // the second opens it.
        using (var prefs = Open())
        {
            prefs.SetInt(key, value);
            // 99 is not among the test values, so a lost key cannot pass as a stored one.
            Assert.Equal(value, prefs.GetInt(key, 99));
            prefs.Save();
        }
        using var reloaded = Open();
        Assert.Equal(value, reloaded.GetInt(key, 99));
        Assert.True(reloaded.HasKey(key));
    }

    [Theory]
    [MemberData(nameof(Strings))]
    public void String_survives_save_and_reload(string key, string value)
    {
        using (var prefs = Open())
        {
            prefs.SetString(key, value);
            Assert.Equal(value, prefs.GetString(key));
            prefs.Save();
        }
        using var reloaded = Open();
        // The explicit default differs from every stored value. With "" as default, a lost entry
        // would look the same as a stored empty string.
        Assert.Equal(value, reloaded.GetString(key, "default"));
    }

    [Fact]
    public void Absent_keys_give_the_callers_default()
    {
        using var prefs = Open();
        Assert.Equal(0, prefs.GetInt("Level"));
        Assert.Equal(1, prefs.GetInt("Level", 1));
        Assert.Equal("", prefs.GetString("Email"));
        Assert.Equal("fallback", prefs.GetString("Email", "fallback"));
        // Reading with a default must not create the key.
        Assert.False(prefs.HasKey("Level"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-5)]
    public void A_flag_is_present_whatever_integer_it_holds(int value)
    {
        using (var prefs = Open())
        {
            prefs.SetInt("tutorial_complete", value);
            prefs.Save();
        }
        using var reloaded = Open();
        // A stored 0 equals GetInt's own default, so only HasKey can tell it from an absent key.
        Assert.True(reloaded.HasKey("tutorial_complete"));
    }

    [Fact]
    public void Writing_another_type_replaces_the_value_and_a_wrong_typed_read_warns_once()
    {
        using var prefs = Open();
        // The key holds a string first, then an int; the later write decides both value and type.
        prefs.SetString("LOGIN_TYPE", "one");
        prefs.SetInt("LOGIN_TYPE", 1);

        Assert.Equal(1, prefs.GetInt("LOGIN_TYPE"));
        // The same wrong-typed read is made twice on purpose: Assert.Single below fails if the
        // second one logs again.
        Assert.Equal("none", prefs.GetString("LOGIN_TYPE", "none"));
        Assert.Equal("none", prefs.GetString("LOGIN_TYPE", "none"));
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"LOGIN_TYPE\""));
    }

    [Fact]
    public void Delete_removes_one_key_and_the_removal_is_saved()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("music_off", 1);
            prefs.SetString("Email", "a@b.c");
            // Saving here puts both keys in the file, so the later Save has to take one out again
            // rather than just never write it.
            prefs.Save();
            prefs.DeleteKey("music_off");
            // Deleting an absent key must pass without an exception.
            prefs.DeleteKey("never-there");
            Assert.False(prefs.HasKey("music_off"));
            prefs.Save();
        }
        using var reloaded = Open();
        Assert.False(reloaded.HasKey("music_off"));
        Assert.Equal("a@b.c", reloaded.GetString("Email"));
    }

    [Fact]
    public void DeleteAll_removes_every_key_and_the_removal_is_saved()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("Level", 12);
            prefs.SetString("PlayerName", "Ace");
            prefs.Save();
            prefs.DeleteAll();
            Assert.False(prefs.HasKey("Level"));
            prefs.Save();
        }
        using var reloaded = Open();
        Assert.False(reloaded.HasKey("Level"));
        Assert.False(reloaded.HasKey("PlayerName"));
    }

    [Fact]
    public void Dispose_writes_what_was_not_saved_yet()
    {
        // There is no Save call, and the ten minute delay cannot run out during the test, so the
        // value can only reach the file through Dispose.
        using (var prefs = Open())
            prefs.SetInt("Level", 3);
        using var reloaded = Open();
        Assert.Equal(3, reloaded.GetInt("Level"));
    }

    [Fact]
    public void A_change_reaches_the_disk_by_itself_after_the_write_delay()
    {
        var clock = new ManualClock();
        using var prefs = new FilePrefs(SaveFile, _log, TimeSpan.FromSeconds(2), clock);
        prefs.SetInt("Level", 5);
        // 1.9 s is just short of the 2 s delay; the 0.1 s step below completes it.
        clock.Advance(TimeSpan.FromSeconds(1.9));
        Assert.False(File.Exists(SaveFile));

        clock.Advance(TimeSpan.FromSeconds(0.1));

        // Read while prefs is still open, so Dispose cannot have done the writing. There is no
        // polling either: the write must be complete when Advance returns.
        var onDisk = ProgressDocument.Read(File.ReadAllBytes(SaveFile)).Entries;
        Assert.Equal(PrefValue.Of(5), onDisk["Level"]);
    }

    /// <summary>
    /// The platform attribute is for the analyser, because GetUnixFileMode is not supported on
    /// Windows.
    /// </summary>
    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void The_file_is_a_typed_versioned_document_readable_by_its_owner_only()
    {
        using (var prefs = Open())
        {
            prefs.SetInt("Level", 2);
            prefs.SetString("PlayerName", "Ace");
        }
        var text = File.ReadAllText(SaveFile);
        Assert.Contains("\"version\": 1", text);
        Assert.Contains("\"type\": \"int\"", text);
        Assert.Contains("\"type\": \"string\"", text);
        // Compares the whole mode, so any extra permission bit for group or others fails the test.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SaveFile));
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_writer_are_removed_at_load()
    {
        // The name is the save file's own name plus a dot, 16 hex digits and ".tmp", and the
        // content is cut-off JSON.
        var leftover = SaveFile + ".0123456789abcdef.tmp";
        File.WriteAllText(leftover, "{ half");
        using var prefs = Open();
        // Checked before prefs is disposed, so opening alone must have removed the file.
        Assert.False(File.Exists(leftover));
    }
}
