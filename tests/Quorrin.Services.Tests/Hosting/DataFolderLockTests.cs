/*
 * Checks that a data folder or save file in use by one copy of the game is refused to a second,
 * and that the refusal leaves the first copy's files alone. The first tests go through
 * LocalServices.Start, as the game does; the later ones call DataFolderLock.Take directly to reach
 * locks that cannot be written. A lock lasts until its holder is disposed, so the using scopes
 * decide when the next start may succeed.
 */
using Quorrin.Services.Hosting;
using Quorrin.Services.Logging;

namespace Quorrin.Services.Tests.Hosting;

/// <summary>One copy of the game per data folder: a second start touches nothing there.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string[] Args() => ["--data-dir", _folder.File("data"), "--state-dir", _folder.File("state"), "--config-dir", _folder.File("config")];

    private static string? NoEnvironment(string name) => null;

    [Fact]
    public void A_second_start_on_the_same_data_folder_is_refused_and_loses_none_of_the_first_copys_progress()
    {
        // The block ends before the last start below, because that start succeeds only once the
        // first copy has let go of the folder.
        using (var first = LocalServices.Start(Args(), NoEnvironment))
        {
            first.Prefs.SetInt("SavedSpacemans", 100);
            first.Prefs.SetInt("Level", 7);
            var log = _folder.File("state/" + DeveloperLog.FILE_NAME);
            var logBefore = File.ReadAllText(log);

            var error = Assert.Throws<DataFolderInUseException>(() => LocalServices.Start(Args(), NoEnvironment));

            Assert.Equal(Path.GetFullPath(_folder.File("data")), Path.GetFullPath(error.DataDir));
            // A start that gets through moves the old log to this name, so its absence shows that
            // the refused start stopped before touching the log.
            Assert.False(File.Exists(_folder.File("state/" + DeveloperLog.PREVIOUS_FILE_NAME)));
            Assert.Equal(logBefore, File.ReadAllText(log));
            Assert.Equal(100, first.Prefs.GetInt("SavedSpacemans"));
        }

        using var again = LocalServices.Start(Args(), NoEnvironment);
        Assert.Equal(100, again.Prefs.GetInt("SavedSpacemans"));
        Assert.Equal(7, again.Prefs.GetInt("Level"));
    }

    [Fact]
    public void Two_copies_on_two_data_folders_that_share_one_save_file_are_one_too_many()
    {
        var save = _folder.File("elsewhere/progress.json");
        // Data and state folders differ between the copies, so the shared save file is what must
        // cause the refusal.
        string[] Of(string data) => ["--data-dir", _folder.File(data), "--state-dir", _folder.File(data + "-state"), "--config-dir", _folder.File("config"), "--save-file", save];
        using var first = LocalServices.Start(Of("one"), NoEnvironment);
        first.Prefs.SetInt("Level", 9);

        var error = Assert.Throws<DataFolderInUseException>(() => LocalServices.Start(Of("two"), NoEnvironment));

        // Here DataDir carries the path of the contested save file, not a folder.
        Assert.Equal(save, error.DataDir);
        // The refusal has to come before the second copy creates its state folder.
        Assert.False(Directory.Exists(_folder.File("two-state")));
        Assert.Equal(9, first.Prefs.GetInt("Level"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_lock_file_that_takes_no_process_id_still_holds_the_folder()
    {
        // Writing to this device fails as on a full disk: the start of a full disk crashed on it.
        var folder = _folder.File("full");
        Directory.CreateDirectory(folder);
        File.CreateSymbolicLink(Path.Combine(folder, DataFolderLock.FILE_NAME), "/dev/full");

        var held = DataFolderLock.Take(folder);

        // The failed write is only reported through Problem. Take still returns a held lock, and
        // the second Take below is refused.
        Assert.Contains("process id could not be written", held.Problem);
        Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(folder));
        // Letting go tries nothing more: the exit of a full disk crashed on the id left to write.
        held.Dispose();
    }

    /// <summary>
    /// The two ways a system may refuse to open a file for writing. They arrive as different
    /// exception types, and both must lead to the read-only lock.
    /// </summary>
    public enum Refusal { ReadOnlyFileSystem, NotAllowed }

    [Theory]
    [InlineData(Refusal.ReadOnlyFileSystem)]
    [InlineData(Refusal.NotAllowed)]
    public void A_lock_file_left_by_an_earlier_run_in_a_folder_that_cannot_be_written_is_locked_for_reading_not_taken_for_a_running_copy(Refusal refusal)
    {
        var folder = _folder.File("read-only");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, DataFolderLock.FILE_NAME);
        File.WriteAllText(path, "4242");
        // What the system answers to opening the earlier run's lock for writing there.
        FileStream Open(string file, FileAccess access) => access == FileAccess.Read
            ? new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.None)
            : throw (refusal == Refusal.ReadOnlyFileSystem ? new IOException("Read-only file system", 30) : new UnauthorizedAccessException("Permission denied"));

        // Take gets the refusal when it asks for write access and falls back to opening the same
        // file for reading.
        using (var held = DataFolderLock.Take(folder, path, Open))
        {
            Assert.Contains("locked for reading", held.Problem);
            // The first handle is open with FileShare.None, so a second open for reading fails
            // too, and that failure does mean a running copy.
            Assert.Throws<DataFolderInUseException>(() => DataFolderLock.Take(folder, path, Open));
        }
        // A lock held for reading cannot record its own process id, so the earlier run's id stays
        // in the file.
        Assert.Equal("4242", File.ReadAllText(path));
    }
}
