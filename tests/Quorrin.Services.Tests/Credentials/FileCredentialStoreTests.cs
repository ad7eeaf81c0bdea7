/*
 * Checks the credential store that keeps secrets in a file: what survives a restart, who may read
 * the file, what a cut file still yields and when the file replaces the keyring. Open builds a new
 * store on the same path, so calling it again plays the part of a restart. The stores in a test
 * share one log, so a check on the log covers the restarts too.
 */
using System.Runtime.Versioning;
using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Services.Credentials;

namespace Quorrin.Services.Tests.Credentials;

/// <summary>
/// The tests read and set Unix file modes, which .NET does not support on Windows.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class FileCredentialStoreTests : IDisposable
{
    private const UnixFileMode USER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();

    public void Dispose() => _folder.Dispose();

    private string CredentialFile => _folder.File(FileCredentialStore.FILE_NAME);

    private FileCredentialStore Open() => new(CredentialFile, _log);

    [Theory]
    [InlineData("password", "Qr7vLm2xT9pWk4")]
    [InlineData("Kp4Rw9Zt", "typed in by the player")]
    [InlineData("unicode", "pässwörd 🔑 \"quoted\" \\")]
    [InlineData("empty", "")]
    public void A_secret_survives_a_restart_and_never_reaches_the_log(string name, string secret)
    {
        Open().Set(name, secret);

        Assert.Equal(secret, Open().Get(name));
        Assert.Equal(USER_ONLY, File.GetUnixFileMode(CredentialFile));
        // A search for zero characters succeeds in any message, so the check is skipped for a
        // secret without any.
        if (secret.Length > 0) Assert.DoesNotContain(_log.Lines, l => l.Message.Contains(secret));
    }

    [Fact]
    public void Delete_removes_one_secret_for_good()
    {
        var store = Open();
        store.Set("password", "one");
        store.Set("other", "two");
        store.Delete("password");
        // Deleting a name that was never stored must neither throw nor disturb the secret that
        // stays.
        store.Delete("never-there");

        Assert.Null(store.Get("password"));
        var reopened = Open();
        Assert.Null(reopened.Get("password"));
        Assert.Equal("two", reopened.Get("other"));
    }

    [Fact]
    public void A_file_readable_by_others_is_restricted_before_use()
    {
        Open().Set("password", "one");
        // This widens the file to mode 0644, so the next store finds it readable by group and
        // others.
        File.SetUnixFileMode(CredentialFile, USER_ONLY | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        Assert.Equal("one", Open().Get("password"));
        Assert.Equal(USER_ONLY, File.GetUnixFileMode(CredentialFile));
        // The test opens a store twice, and only the second start, which found the wide mode, may
        // warn.
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("readable by others"));
    }

    [Fact]
    public void A_cut_file_is_kept_aside_without_its_content_reaching_the_log_and_keeps_the_secret_it_holds()
    {
        // The text stops right after the secret's closing quote, so the entry is complete and only
        // the two closing braces are missing.
        File.WriteAllText(CredentialFile, "{\"format\":\"quorrin-credentials\",\"version\":1,\"secrets\":{\"password\":\"hunter2-secret\"");

        var store = Open();
        Assert.Equal("hunter2-secret", store.Get("password"));
        Assert.Single(Directory.GetFiles(_folder.Path, FileCredentialStore.FILE_NAME + ".corrupt-*"));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error);
        // Only the start of the secret is searched for, so a log line that quotes it in part fails
        // as well.
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains("hunter2"));
    }

    [Fact]
    public void Without_a_working_keyring_the_file_is_used_after_one_warning_of_one_line()
    {
        const string loaderMessage = "Unable to load shared library 'libsecret-1.so.0' or one of its dependencies: \n" +
                                     "    /opt/quorrin/libsecret-1.so.0: cannot open shared object file\n" +
                                     "    /usr/lib/libsecret-1.so.0: cannot open shared object file\n";
        // The callback stands in for opening the keyring. Its exception carries a message of
        // several lines, as a failed library load gives on Linux.
        ICredentialStore store = CredentialStores.Open(_folder.Path, _log, () => throw new DllNotFoundException(loaderMessage));

        Assert.IsType<FileCredentialStore>(store);
        store.Set("password", "Qr7vLm2xT9pWk4");
        Assert.Equal("Qr7vLm2xT9pWk4", Open().Get("password"));
        var warning = Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning).Message;
        // Only the first line of the message is kept, and its trailing colon and space are dropped
        // before the closing bracket.
        Assert.Contains("DllNotFoundException: Unable to load shared library 'libsecret-1.so.0' or one of its dependencies)", warning);
        Assert.Contains(CredentialFile, warning);
        Assert.DoesNotContain('\n', warning);
    }
}
