namespace Quorrin.Services.Hosting;

/// <summary>The platform's usual folders for an application's data, state (logs) and configuration.</summary>
internal sealed record PlatformFolders(string Data, string State, string Config)
{
    public static PlatformFolders For(Func<string, string?> getEnv)
    {
        var home = Home(getEnv);
        if (OperatingSystem.IsWindows())
        {
            var roaming = Special(Environment.SpecialFolder.ApplicationData) ?? Path.Combine(home, "AppData", "Roaming");
            var local = Special(Environment.SpecialFolder.LocalApplicationData) ?? Path.Combine(home, "AppData", "Local");
            return new(Path.Combine(roaming, "Quorrin"), Path.Combine(local, "Quorrin", "Logs"), Path.Combine(roaming, "Quorrin"));
        }
        if (OperatingSystem.IsMacOS())
        {
            var support = Path.Combine(home, "Library", "Application Support", "Quorrin");
            return new(support, Path.Combine(home, "Library", "Logs", "Quorrin"), support);
        }
        // Linux and the other Unix systems follow the XDG base-directory layout.
        return new(
            Path.Combine(Xdg(getEnv, "XDG_DATA_HOME") ?? Path.Combine(home, ".local", "share"), AppPaths.AppFolderName),
            Path.Combine(Xdg(getEnv, "XDG_STATE_HOME") ?? Path.Combine(home, ".local", "state"), AppPaths.AppFolderName),
            Path.Combine(Xdg(getEnv, "XDG_CONFIG_HOME") ?? Path.Combine(home, ".config"), AppPaths.AppFolderName));
    }

    // XDG asks that a relative value be ignored, as if it were unset.
    private static string? Xdg(Func<string, string?> getEnv, string variable)
    {
        var value = getEnv(variable);
        return !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : null;
    }

    // GetFolderPath answers "" for a folder that does not exist yet unless told not to check,
    // and still "" where the platform has no such folder at all.
    private static string? Special(Environment.SpecialFolder folder)
    {
        var path = Environment.GetFolderPath(folder, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(path) ? null : path;
    }

    private static string Home(Func<string, string?> getEnv)
    {
        var home = getEnv(OperatingSystem.IsWindows() ? "USERPROFILE" : "HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home)) return home;
        var profile = Special(Environment.SpecialFolder.UserProfile);
        if (profile is not null && Path.IsPathRooted(profile)) return profile;
        // A service account without a home still gets a per-user folder, never the working directory.
        return Path.Combine(Path.GetTempPath(), "quorrin-" + Environment.UserName);
    }
}
