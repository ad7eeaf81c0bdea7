namespace Quorrin.Backend.Hosting;

/// <summary>Where the standalone server keeps its database when no path is given: the user's data folder
/// ($XDG_DATA_HOME, else ~/.local/share, on Linux), never the working folder.</summary>
internal static class ServerDataFolder
{
    public const string FOLDER_NAME = "quorrin-backend";
    public const string DATABASE_FILE = "backend.db";

    public static string DefaultDatabasePath(Func<string, string?> getEnv) => Path.Combine(For(getEnv), DATABASE_FILE);

    public static string For(Func<string, string?> getEnv)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (Path.IsPathRooted(local))
                return Path.Combine(local, FOLDER_NAME);
        }
        // XDG asks that a relative value be ignored, as if it were unset.
        var xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, FOLDER_NAME);
        var home = getEnv("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home))
            return Path.Combine(home, ".local", "share", FOLDER_NAME);
        throw new InvalidOperationException("The server has no data folder (neither XDG_DATA_HOME nor HOME is set); give the database's path with --db.");
    }
}
