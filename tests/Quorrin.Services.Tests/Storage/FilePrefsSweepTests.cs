using Quorrin.Engine;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Tests.Storage;

/// <summary>A real save damaged every way one byte, one bit or a cut can damage it: the game always starts and nothing is lost unseen.</summary>
public sealed class FilePrefsSweepTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static readonly string[] _intKeys = ["BestScore", "CompleteQuest3", "LOGIN_TYPE", "Level", "Registered", "SavedSpacemans"];
    private static readonly string[] _stringKeys = ["Email", "PlayerName", "id"];

    [Fact]
    public void Every_single_flip_and_cut_of_a_real_save_starts_and_keeps_the_damaged_file_aside()
    {
        var original = DamageSweep.Fixture("progress.json");
        var failures = new List<string>();
        foreach (var (what, bytes) in DamageSweep.Of(original))
        {
            try
            {
                Check(bytes);
            }
            catch (Exception e)
            {
                failures.Add($"{what}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} damaged saves went wrong:\n" + string.Join("\n", failures.Take(20)));
    }

    private void Check(byte[] bytes)
    {
        foreach (var file in Directory.GetFiles(_folder.Path)) File.Delete(file);
        var save = _folder.File("progress.json");
        File.WriteAllBytes(save, bytes);
        var log = new MemoryLog();

        using (var prefs = new FilePrefs(save, log, TimeSpan.FromHours(1)))
        {
            foreach (var key in _intKeys) prefs.GetInt(key);
            foreach (var key in _stringKeys) prefs.GetString(key);
        }

        var aside = Directory.GetFiles(_folder.Path, "progress.json.corrupt-*");
        if (aside.Length == 0)
        {
            // Read as sound: then it must still be there exactly as it was.
            if (!File.ReadAllBytes(save).SequenceEqual(bytes)) throw new Exception("a save read as sound was rewritten");
            return;
        }
        if (aside.Length > 1) throw new Exception("moved aside more than once");
        if (!File.ReadAllBytes(aside[0]).SequenceEqual(bytes)) throw new Exception("the file moved aside is not the damaged file");
        if (!log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains(aside[0]))) throw new Exception("no log line names the file moved aside");
        // What was kept went back under the save's own name, in a form the next start reads as sound.
        if (File.Exists(save))
        {
            ProgressDocument.Parse(File.ReadAllBytes(save), out var left);
            if (left is not null) throw new Exception("the rewritten save is damaged: " + left);
        }
    }

    [Theory]
    [InlineData("invalid UTF-8 in a value", "\"value\": \"Zo\\u00EB \\u2726\"", "\"value\": \"Zo\xff\xfe\"")]
    [InlineData("a lone surrogate in a value", "\"value\": \"Zo\\u00EB \\u2726\"", "\"value\": \"\\ud800\"")]
    [InlineData("invalid UTF-8 in a key", "\"PlayerName\"", "\"Player\xc3Name\"")]
    [InlineData("a lone surrogate in a key", "\"PlayerName\"", "\"Player\\udc00Name\"")]
    public void A_damaged_entry_costs_that_entry_only(string what, string find, string replace)
    {
        var original = System.Text.Encoding.Latin1.GetString(DamageSweep.Fixture("progress.json"));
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
        using var reloaded = new FilePrefs(save, log);
        Assert.Equal(12, reloaded.GetInt("Level"));
        Assert.Equal(8, _intKeys.Concat(_stringKeys).Count(reloaded.HasKey));
    }

    [Fact]
    public void A_save_starting_with_a_byte_order_mark_is_read_as_sound()
    {
        var save = _folder.File("progress.json");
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
            file.SetLength(ProgressDocument.MAX_BYTES + 1L);
            file.Position = head.Length;
            file.Write(Enumerable.Repeat((byte)' ', ProgressDocument.MAX_BYTES + 1 - head.Length).ToArray());
        }
        var log = new MemoryLog();

        using (var prefs = new FilePrefs(save, log))
            Assert.False(prefs.HasKey("Level"));

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, "progress.json.corrupt-*"));
        Assert.Equal(ProgressDocument.MAX_BYTES + 1L, new FileInfo(aside).Length);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("larger than"));
    }
}
