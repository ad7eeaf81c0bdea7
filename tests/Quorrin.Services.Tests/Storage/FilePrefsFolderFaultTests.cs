/*
 * Puts a fault in the way of the save, lets the store run on a clock the test moves by hand,
 * removes the fault and checks that the store recovers without a new change. Cause returns the
 * fault as a disposable, so setting it up and taking it away stay paired. Other tests cover a save
 * reached through a symbolic link and the wording chosen for a failed write.
 */
using System.Runtime.Versioning;
using Quorrin.Engine;
using Quorrin.Services.Hosting;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Tests.Storage;

/// <summary>
/// A data folder the save cannot be written to: the game plays from memory, the player is told once why, and
/// the save is written by itself once the fault is gone, whether or not anything changed meanwhile.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class FilePrefsFolderFaultTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLog _log = new();
    private readonly PlayerNoticeQueue _notices = new();
    /// <summary>
    /// Time moves when a test calls Advance, so delayed writes and retries come due without
    /// sleeping.
    /// </summary>
    private readonly ManualClock _clock = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Two of the faults concern the parent folder. SaveIsAFolder puts a folder at the save's own
    /// path, with another inside it so that it is not empty.
    /// </summary>
    public enum Fault { FolderPathIsAFile, SaveIsAFolder, ReadOnlyFolder }

    /// <summary>Puts the fault in place for the save at the path; disposing it removes the fault.</summary>
    private IDisposable Cause(Fault fault, string save) => fault switch
    {
        Fault.FolderPathIsAFile => Undo(() => File.WriteAllText(Path.GetDirectoryName(save)!, "a file"), () => File.Delete(Path.GetDirectoryName(save)!)),
        Fault.SaveIsAFolder => Undo(() => Directory.CreateDirectory(Path.Combine(save, "inside")), () => Directory.Delete(save, recursive: true)),
        Fault.ReadOnlyFolder => LockedFolder.Of(Directory.CreateDirectory(Path.GetDirectoryName(save)!).FullName),
        _ => throw new ArgumentOutOfRangeException(nameof(fault)),
    };

    [Theory]
    [InlineData(Fault.FolderPathIsAFile, "is a file where a folder should be")]
    [InlineData(Fault.SaveIsAFolder, "progress.json is a folder, not a file")]
    [InlineData(Fault.ReadOnlyFolder, "")]
    public void The_game_plays_from_memory_tells_the_player_why_and_saves_once_it_can(Fault fault, string why)
    {
        var save = _folder.File("data/progress.json");
        var cause = Cause(fault, save);
        // Declared outside the try because the same store must live on after the fault is removed:
        // what was played is in its memory.
        FilePrefs prefs;
        try
        {
            prefs = new FilePrefs(save, _log, TimeSpan.FromSeconds(1), _clock, _notices);
            prefs.SetInt("Level", 8);
            // Moves time by the one second given to the constructor, and Save() follows after
            // another change. The fault is thus met repeatedly, yet one notice and one error line
            // are expected.
            _clock.Advance(TimeSpan.FromSeconds(1));
            prefs.SetString("PlayerName", "Ace");
            prefs.Save();

            Assert.Equal((8, "Ace"), (prefs.GetInt("Level"), prefs.GetString("PlayerName")));
            Assert.True(_notices.TryTake(out var notice));
            Assert.StartsWith("Progress can't be saved: ", notice.Text);
            Assert.Contains(why, notice.Text);
            Assert.Equal(Path.GetDirectoryName(save), notice.CopyText);
            Assert.False(_notices.HasAny);
            Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(save));
        }
        finally
        {
            // Also runs when an assertion fails, so the fault does not stay in the temporary
            // folder. On success this is the moment saving becomes possible again.
            cause.Dispose();
        }

        // Nothing changes; the retry alone writes what was played.
        _clock.Advance(FilePrefs.RetryDelay);
        Assert.True(_notices.TryTake(out var again));
        Assert.Equal("Progress is saved again.", again.Text);
        // The store is closed after the "saved again" notice has been checked, so the recovery is
        // the work of the retry and not of a write on closing.
        prefs.Dispose();
        using var reloaded = new FilePrefs(save, new MemoryLog());
        Assert.Equal((8, "Ace"), (reloaded.GetInt("Level"), reloaded.GetString("PlayerName")));
    }

    [Fact]
    public void A_save_that_is_a_link_is_written_through_to_where_it_points()
    {
        var real = _folder.File("synced/progress.json");
        // The target's folder is made but not the target, so the link points at nothing until the
        // first write.
        Directory.CreateDirectory(Path.GetDirectoryName(real)!);
        var save = _folder.File("data/progress.json");
        Directory.CreateDirectory(Path.GetDirectoryName(save)!);
        File.CreateSymbolicLink(save, real);

        using (var prefs = new FilePrefs(save, _log))
        {
            prefs.SetInt("Level", 5);
            prefs.Save();
            // Not followed by Save(): the 6 has to be written when the store is disposed.
            prefs.SetInt("Level", 6);
        }

        // Renaming a new file over the link would have replaced it with a regular file, and
        // LinkTarget would be null.
        Assert.Equal(real, new FileInfo(save).LinkTarget);
        Assert.Equal(6, ProgressDocument.Read(File.ReadAllBytes(real)).Entries["Level"].Number);
        // 5 and then 6 were written, so there is an earlier generation, and it belongs beside the
        // real file rather than beside the link.
        Assert.True(File.Exists(real + Generations.PREVIOUS_SUFFIX));
        Assert.Contains(_log.Lines, l => l.Message.Contains("is a link to " + real));
        using var reloaded = new FilePrefs(save, new MemoryLog());
        Assert.Equal(6, reloaded.GetInt("Level"));
    }

    /// <summary>
    /// The number becomes the exception's HResult. 0x80070070 is larger than int.MaxValue, so the
    /// cast needs unchecked. The last row expects the exception's own message back.
    /// </summary>
    public static TheoryData<int, string> Errors => new()
    {
        { 28, "the disk is full" },
        { unchecked((int)0x80070070), "the disk is full" },
        { 30, "the disk is read-only" },
        { 122, "the disk quota is used up" },
        { 5, "Input/output error" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_failed_write_is_told_in_the_players_words(int error, string said)
    {
        Assert.Equal(said, SaveFault.Describe(new IOException("Input/output error", error), _folder.File("progress.json")));
    }

    /// <summary>
    /// Runs make at once and hands back an object whose Dispose runs undo. If make throws, nothing
    /// is returned and undo never runs.
    /// </summary>
    private static IDisposable Undo(Action make, Action undo)
    {
        make();
        return new Undoing(undo);
    }

    private sealed class Undoing(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
