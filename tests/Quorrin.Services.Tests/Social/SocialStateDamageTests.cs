using System.Diagnostics;
using System.Runtime.Versioning;
using Quorrin.Engine;
using Quorrin.Services.Social;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Tests.Social;

/// <summary>
/// The network's records damaged in a folder where the damaged file cannot be moved: the game goes on with an
/// empty network in memory, the file stays as it was, and the move is tried again once the folder allows it.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class SocialStateDamageTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    // A name with a byte that is not UTF-8.
    private static readonly byte[] _damaged = [.. "{\"profiles\":[{\"id\":\"1012\",\"name\":\"Ad"u8, 0xFF, .. "a\",\"look\":1}],\"tokens\":[]}"u8];

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public enum Refusal
    {
        /// <summary>Nothing may be created, renamed or removed in the folder.</summary>
        UnwritableFolder,

        /// <summary>The file can be read, but every name beside it is longer than a path may be.</summary>
        NoLongerNameFits,
    }

    [Theory]
    [InlineData(Refusal.UnwritableFolder)]
    [InlineData(Refusal.NoLongerNameFits)]
    public void A_damaged_file_that_cannot_be_moved_is_left_alone_and_the_network_runs_in_memory(Refusal refusal)
    {
        var folder = refusal == Refusal.NoLongerNameFits ? DeepFolder() : _folder.Path;
        var file = Path.Combine(folder, SocialNetworkState.FILE_NAME);
        File.WriteAllBytes(file, _damaged);
        var log = new MemoryLog();

        SocialNetworkState state;
        SocialProfile created;
        using (refusal == Refusal.UnwritableFolder ? LockedFolder.Of(folder) : null)
        {
            state = new SocialNetworkState(folder, TimeProvider.System, log);
            created = state.Create("Grace", 2);

            Assert.Equal(_damaged, File.ReadAllBytes(file));
            Assert.Single(Directory.GetFiles(folder));
        }

        Assert.Equal([created], state.Profiles());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(file) && l.Message.Contains("cannot be moved aside"));
    }

    [Fact]
    public void The_first_write_after_the_folder_opens_again_moves_the_damaged_file_aside_first()
    {
        var file = _folder.File(SocialNetworkState.FILE_NAME);
        File.WriteAllBytes(file, _damaged);
        var log = new MemoryLog();
        SocialNetworkState state;
        using (LockedFolder.Of(_folder.Path))
            state = new SocialNetworkState(_folder.Path, TimeProvider.System, log);

        state.Create("Grace", 2);

        var aside = Assert.Single(Directory.GetFiles(_folder.Path, SocialNetworkState.FILE_NAME + ".corrupt-*"));
        Assert.Equal(_damaged, File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.Message.Contains(aside));
        Assert.Equal("Grace", Assert.Single(new SocialNetworkState(_folder.Path, TimeProvider.System, new MemoryLog()).Profiles()).Name);
    }

    [Fact]
    public void Every_single_flip_and_cut_of_real_records_starts_the_network_and_keeps_a_damaged_file_aside()
    {
        var original = DamageSweep.Fixture(SocialNetworkState.FILE_NAME);
        var file = _folder.File(SocialNetworkState.FILE_NAME);
        var failures = new List<string>();
        foreach (var (what, bytes) in DamageSweep.Of(original))
        {
            foreach (var old in Directory.GetFiles(_folder.Path)) File.Delete(old);
            File.WriteAllBytes(file, bytes);
            var log = new MemoryLog();
            try
            {
                var state = new SocialNetworkState(_folder.Path, TimeProvider.System, log);
                state.Create("Grace", 2);
                var aside = Directory.GetFiles(_folder.Path, SocialNetworkState.FILE_NAME + ".corrupt-*");
                if (aside.Length > 1) throw new Exception("moved aside more than once");
                if (aside.Length == 1 && !File.ReadAllBytes(aside[0]).SequenceEqual(bytes)) throw new Exception("the file moved aside is not the damaged file");
                if (aside.Length == 1 && !log.Lines.Any(l => l.Message.Contains(aside[0]))) throw new Exception("no log line names the file moved aside");
                if (aside.Length == 0 && state.Profiles().Count != 2) throw new Exception("read without complaint but the profile is gone");
            }
            catch (Exception e)
            {
                failures.Add($"{what}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} damaged files went wrong:\n" + string.Join("\n", failures.Take(20)));
    }

    [Fact]
    public void Every_damaged_byte_bit_and_cut_of_real_records_costs_at_most_the_damaged_record_or_with_a_whole_backup_the_last_change()
    {
        var state = new SocialNetworkState(_folder.Path, TimeProvider.System, new MemoryLog());
        state.IssueToken(state.Create("Ada {Lovelace}", 3), TimeSpan.FromDays(30));
        state.Create("Grace", 2);
        var current = File.ReadAllBytes(state.FilePath);
        var previous = File.ReadAllBytes(state.FilePath + Generations.PREVIOUS_SUFFIX);

        var sweep = new GenerationSweep<object>(SocialNetworkDocument.Read, checkedEntries: false).Run(current, previous);

        output.WriteLine(sweep.Figures($"a {current.Length}-byte records file of 2 profiles and a token"));
        Assert.True(sweep.Failures.Count == 0, $"{sweep.Failures.Count} damaged files went wrong:\n" + string.Join("\n", sweep.Failures.Take(20)));
    }

    [Theory]
    [InlineData("9C56CC51", "9C56\xc3C51", 1, 0)]  // invalid UTF-8 in a token's hash: the profile stays
    [InlineData("Lovelace", "Love\\ud800", 0, 1)] // a lone surrogate in the profile's name: the token of nobody stays unused
    [InlineData("\"look\": 3", "\"look\": 3, \"look\": 4", 0, 1)] // a member held twice
    public void A_damaged_entry_costs_that_entry_only(string find, string replace, int profiles, int tokens)
    {
        var original = System.Text.Encoding.UTF8.GetString(DamageSweep.Fixture(SocialNetworkState.FILE_NAME));
        Assert.Contains(find, original);
        var damaged = original.Replace(find, replace).Select(c => (byte)c).ToArray();
        var file = _folder.File(SocialNetworkState.FILE_NAME);
        File.WriteAllBytes(file, damaged);
        var log = new MemoryLog();

        var state = new SocialNetworkState(_folder.Path, TimeProvider.System, log);

        Assert.Equal(profiles, state.Profiles().Count);
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, SocialNetworkState.FILE_NAME + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.Message.Contains(aside) && l.Message.Contains("damaged entries"));
        var written = File.ReadAllText(file);
        Assert.Equal((profiles, tokens), (Count(written, "\"createdAt\""), Count(written, "\"expiresAt\"")));
    }

    private static int Count(string text, string part) => text.Split(part).Length - 1;

    [Fact]
    public void A_file_larger_than_any_records_is_moved_aside_unread()
    {
        var file = _folder.File(SocialNetworkState.FILE_NAME);
        using (var stream = File.Create(file))
            stream.SetLength(SocialNetworkDocument.MAX_BYTES + 1);
        var log = new MemoryLog();

        var state = new SocialNetworkState(_folder.Path, TimeProvider.System, log);

        Assert.Empty(state.Profiles());
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, SocialNetworkState.FILE_NAME + ".corrupt-*"));
        Assert.Equal(SocialNetworkDocument.MAX_BYTES + 1, new FileInfo(aside).Length);
        Assert.Contains(log.Lines, l => l.Message.Contains(aside) && l.Message.Contains("larger than"));
    }

    // A folder whose file path just fits within the longest path the system takes, and nothing longer does.
    private string DeepFolder()
    {
        const int longestPath = 4095;
        var folder = _folder.Path;
        var room = longestPath - folder.Length - 1 - SocialNetworkState.FILE_NAME.Length;
        while (room > 0)
        {
            var part = Math.Min(200, room - 1);
            if (part < 1) break;
            folder = Path.Combine(folder, new string('d', part));
            room -= part + 1;
        }
        Directory.CreateDirectory(folder);
        return folder;
    }
}
