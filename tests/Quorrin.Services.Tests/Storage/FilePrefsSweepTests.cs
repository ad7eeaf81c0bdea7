/*
 * Takes a save written by the store itself, or the older fixture file, damages its bytes and
 * checks how much survives. RealSave supplies two generations, which are swept in memory through
 * ProgressDocument and, for a sample of the cases, through real starts of FilePrefs on disk. Check
 * holds the rules for one such start and throws at the first one broken; the sweeps collect
 * failures so that one run shows many of them. The remaining tests write one particular file each:
 * a single bad entry, a byte order mark, or a file over the size limit.
 */
using Quorrin.Engine;
using Quorrin.Services.Hosting;
using Quorrin.Services.Storage;
using Xunit.Abstractions;

namespace Quorrin.Services.Tests.Storage;

/// <summary>
/// A real save damaged every way one byte, one bit or a cut can damage it: the game always starts, never takes a
/// wrong value, loses at most the damaged entry, and with its backup copy whole at most the last write.
/// </summary>
public sealed class FilePrefsSweepTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static readonly string[] _intKeys = ["BestScore", "CompleteQuest3", "LOGIN_TYPE", "Level", "Registered", "SavedSpacemans"];
    /// <summary>
    /// Read() uses GetString for the names listed here and GetInt for others, so a new string key
    /// has to be added here. With the six number keys this makes the nine entries of the fixture.
    /// </summary>
    private static readonly string[] _stringKeys = ["Email", "PlayerName", "id"];

    /// <summary>The game's own save of the fixture's values (the previous generation), and the next one after a level is won.</summary>
    private (byte[] Current, byte[] Previous) RealSave()
    {
        var folder = _folder.File("real");
        Directory.CreateDirectory(folder);
        var save = Path.Combine(folder, "progress.json");
        File.WriteAllBytes(save, DamageSweep.Fixture("progress.json"));
        using (var prefs = new FilePrefs(save, new MemoryLog()))
        {
            // An old file is read as it is; the game's first write gives it checks, the next one keeps it as the backup.
            prefs.SetInt("Level", 12);
            prefs.SetString("Email", "ace.pilot@example.org");
            prefs.SetInt("BestScore", 4211);
            // Writes Level 12 as the first generation. The next Save() writes Level 13 and leaves
            // this one under the previous suffix.
            prefs.Save();
            prefs.SetInt("Level", 13);
            prefs.Save();
        }
        // Read after the store is closed, so no write is still to come. The two generations differ
        // in the value of Level alone.
        return (File.ReadAllBytes(save), File.ReadAllBytes(save + Generations.PREVIOUS_SUFFIX));
    }

    [Fact]
    public void Every_damaged_byte_bit_and_cut_of_a_real_save_costs_at_most_the_damaged_entry_or_with_a_whole_backup_the_last_write()
    {
        var (current, previous) = RealSave();
        // Makes sure the generations can be told apart; if they were equal, a value taken from the
        // wrong one would go unnoticed.
        Assert.Equal((13, 12), (ProgressDocument.Read(current).Entries["Level"].Number, ProgressDocument.Read(previous).Entries["Level"].Number));

        var sweep = new GenerationSweep<PrefValue>(ProgressDocument.Read, checkedEntries: true).Run(current, previous);

        output.WriteLine(sweep.Figures($"a {current.Length}-byte save of 9 entries"));
        // Failures are gathered over the whole sweep and the first 20 are shown, which tells more
        // than stopping at the first.
        Assert.True(sweep.Failures.Count == 0, $"{sweep.Failures.Count} damaged saves went wrong:\n" + string.Join("\n", sweep.Failures.Take(20)));
    }

    [Fact]
    public void A_save_written_before_entries_had_checks_loads_and_a_damaged_byte_costs_one_entry()
    {
        var original = DamageSweep.Fixture("progress.json");
        var want = Values(ProgressDocument.Read(original));
        // The undamaged fixture must read as whole with its nine entries; otherwise the
        // comparisons below would start from a wrong base.
        Assert.True(ProgressDocument.Read(original).IsWhole);
        Assert.Equal(9, want.Count);
        var failures = new List<string>();
        foreach (var (what, kind, _, bytes) in DamageSweep.Every(original))
        {
            // A cut can take away all the entries behind it, so the limit of one lost entry does
            // not apply to it.
            if (kind == DamageSweep.Kind.Cut) continue;
            var damaged = ProgressDocument.Read(bytes);
            // A reading that is not whole goes through Restored with null in place of a backup, so
            // what survives comes from the damaged file alone.
            var values = damaged.IsWhole ? damaged.Entries : Restored<PrefValue>.From(damaged, null).Values;
            // A damaged name reads as a key nobody asks for: that is the damaged entry, not a second one.
            var changed = want.Keys.Count(k => Get(want, k) != Get(values, k));
            if (changed > 1 || values.Keys.Except(want.Keys).Count() > 1) failures.Add($"{what}: {changed} entries changed or lost");
        }
        Assert.True(failures.Count == 0, $"{failures.Count} damaged saves went wrong:\n" + string.Join("\n", failures.Take(20)));
    }

    [Fact]
    public void Damaged_starts_on_disk_restore_from_the_backup_tell_the_player_once_and_write_a_whole_save_back()
    {
        var (current, previous) = RealSave();
        var want = Values(ProgressDocument.Read(current));
        var before = Values(ProgressDocument.Read(previous));
        var failures = new List<string>();
        // Lies directly in the temporary folder while RealSave works in the "real" subfolder, so
        // the clean-up in the loop does not touch that one.
        var save = _folder.File("progress.json");
        // One in 23 of the in-memory sweep's cases, started for real: enough to cover every kind of damage and each part of the file.
        foreach (var (what, _, _, bytes) in DamageSweep.Every(current).Where((_, i) => i % 23 == 0))
        {
            try
            {
                // Each case needs an empty folder: a file moved aside by an earlier case would be
                // counted as this one's.
                foreach (var file in Directory.GetFiles(_folder.Path)) File.Delete(file);
                File.WriteAllBytes(save, bytes);
                File.WriteAllBytes(save + Generations.PREVIOUS_SUFFIX, previous);
                Check(save, bytes, want, before);
            }
            catch (Exception e)
            {
                // Check reports by throwing, so the exception is turned into a line that names the
                // damage and the sweep goes on.
                failures.Add($"{what}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} damaged saves went wrong:\n" + string.Join("\n", failures.Take(20)));
    }

    /// <summary>
    /// Starts the store on one damaged save and compares it with the last write (want) and the
    /// backup (before). Whether a file was moved aside decides the rest: without one the save
    /// counts as whole and must match want exactly and raise no notice, with one the log, the
    /// notice and the rewritten save are checked too.
    /// </summary>
    private static void Check(string save, byte[] bytes, Dictionary<string, PrefValue> want, Dictionary<string, PrefValue> before)
    {
        var log = new MemoryLog();
        var notices = new PlayerNoticeQueue();
        Dictionary<string, PrefValue?> got;
        // The values are copied out while the store is open. A missing key becomes null, so a lost
        // entry is not mistaken for a default such as 0.
        using (var prefs = new FilePrefs(save, log, TimeSpan.FromHours(1), notices: notices))
            got = want.Keys.ToDictionary(k => k, k => prefs.HasKey(k) ? (PrefValue?)Read(prefs, k) : null);
        // Each value must come from one of the two generations: 13 or 12 will do for Level. Null
        // fails, since the backup is whole and can supply the key.
        foreach (var (key, value) in got)
            if (value != Get(want, key) && value != Get(before, key)) throw new Exception($"\"{key}\" is {value}");

        var aside = Directory.GetFiles(Path.GetDirectoryName(save)!, "progress.json.corrupt-*");
        if (aside.Length == 0)
        {
            // Read as whole (a blank changed for another): every value as last written, and the player was not bothered.
            foreach (var (key, value) in got)
                if (value != Get(want, key)) throw new Exception($"a save read as whole has \"{key}\" as {value}");
            if (notices.HasAny) throw new Exception("a notice for a whole save");
            return;
        }
        if (aside.Length > 1) throw new Exception("moved aside more than once");
        if (!File.ReadAllBytes(aside[0]).SequenceEqual(bytes)) throw new Exception("the file moved aside is not the damaged file");
        if (!log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains(aside[0]))) throw new Exception("no log line names the file moved aside");
        // Takes one notice and then requires the queue to be empty, which rules out none as well
        // as two.
        if (!notices.TryTake(out var notice) || notices.HasAny) throw new Exception("the player was not told exactly once");
        if (!notice.Text.StartsWith("Your saved progress was damaged.", StringComparison.Ordinal)) throw new Exception("notice: " + notice.Text);
        // What was restored went back under the save's own name, whole, and the next start says nothing.
        if (!ProgressDocument.Read(File.ReadAllBytes(save)).IsWhole) throw new Exception("the rewritten save is damaged");
        // A fresh queue, so that a notice found here belongs to the second start.
        var again = new PlayerNoticeQueue();
        using var reloaded = new FilePrefs(save, new MemoryLog(), notices: again);
        // Compared with what the first start returned and not with want, because a value restored
        // from the backup is allowed but must then stay the same.
        foreach (var (key, value) in got)
            if ((reloaded.HasKey(key) ? Read(reloaded, key) : (PrefValue?)null) != value) throw new Exception($"\"{key}\" changed at the next start");
        if (again.HasAny) throw new Exception("told again at the next start");
    }

    private static PrefValue Read(FilePrefs prefs, string key) =>
        _stringKeys.Contains(key) ? PrefValue.Of(prefs.GetString(key)) : PrefValue.Of(prefs.GetInt(key));

    private static Dictionary<string, PrefValue> Values(Reading<PrefValue> reading) => new(reading.Entries, StringComparer.Ordinal);

    /// <summary>
    /// Gives null for a missing key, so a lost entry compares as different from a stored value.
    /// </summary>
    private static PrefValue? Get(Dictionary<string, PrefValue> values, string key) => values.TryGetValue(key, out var v) ? v : null;

    [Theory]
    [InlineData("invalid UTF-8 in a value", "\"value\": \"Zo\\u00EB \\u2726\"", "\"value\": \"Zo\xff\xfe\"")]
    [InlineData("a lone surrogate in a value", "\"value\": \"Zo\\u00EB \\u2726\"", "\"value\": \"\\ud800\"")]
    [InlineData("invalid UTF-8 in a key", "\"PlayerName\"", "\"Player\xc3Name\"")]
    [InlineData("a lone surrogate in a key", "\"PlayerName\"", "\"Player\\udc00Name\"")]
    public void A_damaged_entry_costs_that_entry_only(string what, string find, string replace)
    {
        // Latin1 maps each byte to one character and back, so the text can be edited without
        // changing other bytes and can carry bytes that are not valid UTF-8.
        var original = System.Text.Encoding.Latin1.GetString(DamageSweep.Fixture("progress.json"));
        // If the fixture no longer held this text, Replace would change nothing and the save would
        // stay undamaged.
        Assert.Contains(find, original);
        var damaged = System.Text.Encoding.Latin1.GetBytes(original.Replace(find, replace));
        var save = _folder.File("progress.json");
        File.WriteAllBytes(save, damaged);
        var log = new MemoryLog();

        using (var prefs = new FilePrefs(save, log, TimeSpan.FromHours(1)))
        {
            Assert.False(prefs.HasKey("PlayerName"), what);
            Assert.Equal(12, prefs.GetInt("Level"));
            Assert.Equal(87, prefs.GetInt("SavedSpacemans"));
            Assert.Equal("E24C8CE78E9AA756", prefs.GetString("id"));
        }

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "progress.json.corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(aside) && l.Message.Contains("keeping the 8 keys"));
        // Opened on the rewritten save: 9 entries less the damaged one must give 8 keys.
        using var reloaded = new FilePrefs(save, log);
        Assert.Equal(12, reloaded.GetInt("Level"));
        Assert.Equal(8, _intKeys.Concat(_stringKeys).Count(reloaded.HasKey));
    }

    [Fact]
    public void A_save_starting_with_a_byte_order_mark_is_read_as_sound()
    {
        var save = _folder.File("progress.json");
        // Puts the three bytes of the UTF-8 byte order mark in front of the otherwise unchanged
        // fixture.
        File.WriteAllBytes(save, [0xEF, 0xBB, 0xBF, .. DamageSweep.Fixture("progress.json")]);
        var log = new MemoryLog();

        using (var prefs = new FilePrefs(save, log))
        {
            Assert.Equal("Zo\u00EB \u2726", prefs.GetString("PlayerName"));
            Assert.Equal(12, prefs.GetInt("Level"));
        }
        Assert.Empty(Directory.GetFiles(_folder.Path, "progress.json.corrupt-*"));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_save_larger_than_any_the_game_writes_is_moved_aside_unread()
    {
        var save = _folder.File("progress.json");
        // Valid JSON, padded with whitespace past the limit: reading it whole is what must not happen.
        var head = DamageSweep.Fixture("progress.json");
        using (var file = File.Create(save))
        {
            file.Write(head);
            // One byte over the limit, the smallest size that must be refused.
            file.SetLength(ProgressDocument.MAX_BYTES + 1L);
            file.Position = head.Length;
            // Fills the gap that SetLength opened behind the JSON. Left as zero bytes it would not
            // be valid JSON, and the file could be refused for that instead of for its size.
            file.Write(Enumerable.Repeat((byte)' ', ProgressDocument.MAX_BYTES + 1 - head.Length).ToArray());
        }
        var log = new MemoryLog();

        using (var prefs = new FilePrefs(save, log))
            Assert.False(prefs.HasKey("Level"));

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "progress.json.corrupt-*"));
        // The full length shows that the file was moved aside as it was, not shortened to the
        // limit.
        Assert.Equal(ProgressDocument.MAX_BYTES + 1L, new FileInfo(aside).Length);
        // Pins the reason as well: the log has to name the size, not a parsing error.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("larger than"));
    }
}
