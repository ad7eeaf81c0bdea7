using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Services.Config;
using Quorrin.Services.Credentials;
using Quorrin.Services.Logging;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Hosting;

/// <summary>
/// The services a host starts before the first scene: folders, developer log, settings, saved
/// progress and credentials. The host saves <see cref="Prefs"/> when the game is paused and
/// disposes this at exit, which writes what is pending and closes the log.
/// </summary>
public sealed class LocalServices : IDisposable
{
    private readonly IReadOnlyList<DataFolderLock> _locks;
    private readonly DeveloperLog _log;
    private readonly FilePrefs _prefs;

    private LocalServices(AppPaths paths, IReadOnlyList<DataFolderLock> locks, DeveloperLog log, GameSettings settings, FilePrefs prefs, ICredentialStore credentials,
        PlayerNoticeQueue notices)
    {
        Notices = notices;
        Paths = paths;
        _locks = locks;
        _log = log;
        Settings = settings;
        _prefs = prefs;
        Credentials = credentials;
    }

    public AppPaths Paths { get; }
    public ILog Log => _log;
    public GameSettings Settings { get; }
    public IPrefs Prefs => _prefs;
    public ICredentialStore Credentials { get; }

    /// <summary>What the stores have to tell the player (a repaired save, progress that cannot be saved).</summary>
    public PlayerNoticeQueue Notices { get; }

    /// <exception cref="SettingsException">The settings are unusable; the reason is in the log too.</exception>
    /// <exception cref="DataFolderInUseException">Another copy of the game runs on the same data folder; nothing in it was touched.</exception>
    public static LocalServices Start(IReadOnlyList<string> args, Func<string, string?>? getEnv = null)
    {
        var paths = AppPaths.Resolve(args, getEnv);
        var folderLock = DataFolderLock.Take(paths.DataDir);
        DataFolderLock? saveLock = null;
        try
        {
            // A save kept outside the data folder has a lock of its own: two copies on two folders must not share it.
            if (!SameFolder(Path.GetDirectoryName(paths.SaveFile)!, paths.DataDir))
                saveLock = DataFolderLock.TakeFile(paths.SaveFile);
        }
        catch (DataFolderInUseException)
        {
            folderLock.Dispose();
            throw;
        }
        var log = new DeveloperLog(paths.StateDir);
        foreach (var problem in new[] { folderLock.Problem, saveLock?.Problem })
            if (problem is not null)
                log.Warning(problem);
        GameSettings settings;
        try
        {
            settings = GameSettingsLoader.Load(paths, args, log);
        }
        catch (SettingsException e)
        {
            // A usage error is the caller's one line on the terminal; it is not echoed a second time by the log.
            if (!e.IsUsageError)
                log.Error(e.Message);
            log.Dispose();
            saveLock?.Dispose();
            folderLock.Dispose();
            throw;
        }
        log.Info($"Folders: data {paths.DataDir}, state {paths.StateDir}, config {paths.ConfigDir}, saved progress {paths.SaveFile}");
        log.Info("Settings:\n" + settings.Describe().TrimEnd('\n'));
        var notices = new PlayerNoticeQueue();
        var prefs = new FilePrefs(paths.SaveFile, log, notices: notices);
        var credentials = CredentialStores.Open(paths.DataDir, log);
        return new LocalServices(paths, saveLock is null ? [folderLock] : [folderLock, saveLock], log, settings, prefs, credentials, notices);
    }

    private static bool SameFolder(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b),
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    public void Dispose()
    {
        _prefs.Dispose();
        _log.Dispose();
        // Last: nothing of this copy writes into the folder after it is released.
        foreach (var held in _locks)
            held.Dispose();
    }
}
