/*
 * Damages a saved credentials file in many small ways and checks that FileCredentialStore still
 * starts, sets the damaged bytes aside and accepts a new secret. The first sweep goes through a
 * store on disk, one Check per damaged copy, while the second hands bytes to GenerationSweep and
 * so can try more substitutions. The theory damages one chosen entry and expects the other to stay
 * readable. Both sweeps gather failures as text and assert once at the end, so one run shows
 * several broken cases.
 */
using Quorrin.Engine;
using Quorrin.Services.Credentials;

namespace Quorrin.Services.Tests.Credentials;

/// <summary>The keyring fallback's file damaged every way one byte, one bit or a cut can damage it.</summary>
public sealed class FileCredentialStoreSweepTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string CredentialFile => _folder.File(FileCredentialStore.FILE_NAME);

    [Fact]
    public void Every_single_flip_and_cut_of_a_real_file_starts_and_keeps_the_damaged_file_aside()
    {
        var failures = new List<string>();
        foreach (var (what, bytes) in DamageSweep.Of(DamageSweep.Fixture("credentials.json")))
        {
            // Check reports a broken expectation by throwing, and a crash in the store arrives the
            // same way, so one catch turns either into a line that names the damage.
            try
            {
                Check(bytes);
            }
            catch (Exception e)
            {
                failures.Add($"{what}: {e.GetType().Name}: {e.Message}");
            }
        }
        Assert.True(failures.Count == 0, $"{failures.Count} damaged files went wrong:\n" + string.Join("\n", failures.Take(20)));
    }

    [Fact]
    public void Every_damaged_byte_bit_and_cut_of_a_real_file_costs_at_most_the_damaged_secret_or_with_a_whole_backup_the_last_change()
    {
        var store = new FileCredentialStore(CredentialFile, new MemoryLog());
        // Three writes leave two generations on disk: the current one with the third value and the
        // previous one with the first password. Both hold the same two names.
        store.Set("password", "r8Gj8mD6bYv3ZhF5");
        store.Set("orvelle_password", "TzéW1-pLm4");
        store.Set("password", "Qm3jO4lEu6Nm0PtV");
        var current = File.ReadAllBytes(CredentialFile);
        var previous = File.ReadAllBytes(CredentialFile + Quorrin.Services.Storage.Generations.PREVIOUS_SUFFIX);

        // With checkedEntries true, an entry that reads back with a value it never had is a
        // failure, and no damaged file is excused as undetectable.
        var sweep = new GenerationSweep<string>(CredentialDocument.Read, checkedEntries: true).Run(current, previous);

        output.WriteLine(sweep.Figures($"a {current.Length}-byte credentials file of 2 secrets"));
        Assert.True(sweep.Failures.Count == 0, $"{sweep.Failures.Count} damaged files went wrong:\n" + string.Join("\n", sweep.Failures.Take(20)));
    }

    private void Check(byte[] bytes)
    {
        // The whole sweep shares one folder, so the last round's files go first; a leftover
        // .corrupt- file would be counted against this round.
        foreach (var file in Directory.GetFiles(_folder.Path)) File.Delete(file);
        File.WriteAllBytes(CredentialFile, bytes);
        var log = new MemoryLog();

        var store = new FileCredentialStore(CredentialFile, log);
        // The values are ignored because the damage may have cost either secret. The reads only
        // have to return, and Set has to work on whatever was salvaged.
        store.Get("password");
        store.Get("orvelle_password");
        store.Set("password", "new-secret");

        // Zero files pass as well, so the rules below apply to a move that did happen: one copy,
        // byte for byte, named in an Error line.
        var aside = Directory.GetFiles(_folder.Path, FileCredentialStore.FILE_NAME + ".corrupt-*");
        if (aside.Length > 1) throw new Exception("moved aside more than once");
        if (aside.Length == 1)
        {
            if (!File.ReadAllBytes(aside[0]).SequenceEqual(bytes)) throw new Exception("the file moved aside is not the damaged file");
            if (!log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains(aside[0]))) throw new Exception("no log line names the file moved aside");
        }
        // The shorter text also occurs inside the longer one, so even a fragment of that secret in
        // the log fails.
        if (log.Lines.Any(l => l.Message.Contains("r8Gj8mD6bYv3ZhF5") || l.Message.Contains("pLm4"))) throw new Exception("a secret reached the log");
        // A new store on the same path has to read the secret from disk, not from the first
        // store's memory.
        if (new FileCredentialStore(CredentialFile, log).Get("password") != "new-secret") throw new Exception("the new secret was not kept");
    }

    [Theory]
    [InlineData("TzéW1", "Tz\xff\xfeW1")]             // invalid UTF-8 in a secret
    [InlineData("TzéW1", "Tz\\ud800W1")]             // a lone surrogate in a secret
    [InlineData("orvelle_password", "orvelle\xc3password")] // invalid UTF-8 in a name
    public void A_damaged_entry_costs_that_entry_only(string find, string replace)
    {
        var original = System.Text.Encoding.UTF8.GetString(DamageSweep.Fixture("credentials.json"));
        // If the fixture lacked this text, Replace would change nothing and the test would run on
        // an undamaged file.
        Assert.Contains(find, original);
        var damaged = Utf8WithRawBytes(original.Replace(find, replace));
        File.WriteAllBytes(CredentialFile, damaged);
        var log = new MemoryLog();

        var store = new FileCredentialStore(CredentialFile, log);

        Assert.Null(store.Get("orvelle_password"));
        Assert.Equal("r8Gj8mD6bYv3ZhF5", store.Get("password"));
        var aside = Assert.Single(Directory.GetFiles(_folder.Path, FileCredentialStore.FILE_NAME + ".corrupt-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(aside));
        // The surviving secret must also be there on a second start, after the damaged file has
        // gone aside.
        Assert.Equal("r8Gj8mD6bYv3ZhF5", new FileCredentialStore(CredentialFile, log).Get("password"));
    }

    // Characters up to U+00FF that stand for raw bytes (the damage) are written as those bytes; the rest as UTF-8.
    private static byte[] Utf8WithRawBytes(string text) =>
        text.SelectMany(c => c is >= '\x80' and <= '\xff' && c != 'é' ? [(byte)c] : System.Text.Encoding.UTF8.GetBytes(c.ToString())).ToArray();
}
