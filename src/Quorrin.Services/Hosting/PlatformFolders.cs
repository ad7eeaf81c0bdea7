using Quorrin.Services.Links;

namespace Quorrin.Services.Hosting;

/// <summary>
/// The platform's usual folders for an application's data (saves, credentials), state (logs) and
/// configuration. Windows: %APPDATA%\Quorrin, logs in %LOCALAPPDATA%\Quorrin\Logs. macOS:
/// ~/Library/Application Support/Quorrin, logs in ~/Library/Logs/Quorrin. Elsewhere the XDG base
/// directories. Worked out for any system on any system, so each layout can be tested anywhere.
/// </summary>
internal sealed record PlatformFolders(string Data, string State, string Config)
{
    private const string PRODUCT = "Quorrin";

    public static PlatformFolders For(Func<string, string?> getEnv) => For(getEnv, DesktopUrlOpener.Current);

    public static PlatformFolders For(Func<string, string?> getEnv, DesktopKind system)
    {
        switch (system)
        {
            case DesktopKind.Windows:
            {
                string Under(string variable, string fallback) =>
                    Rooted(getEnv(variable), system) ?? Join(system, Home(getEnv, "USERPROFILE", system), fallback);
                // Progress and settings follow the player between machines; logs stay on this one.
                var roaming = Join(system, Under("APPDATA", @"AppData\Roaming"), PRODUCT);
                var local = Join(system, Under("LOCALAPPDATA", @"AppData\Local"), PRODUCT);
                return new(roaming, Join(system, local, "Logs"), roaming);
            }
            case DesktopKind.MacOS:
            {
                var library = Join(system, Home(getEnv, "HOME", system), "Library");
                var support = Join(system, library, "Application Support", PRODUCT);
                return new(support, Join(system, library, "Logs", PRODUCT), support);
            }
            default:
            {
                var home = Home(getEnv, "HOME", system);
                string Xdg(string variable, string fallback) => Rooted(getEnv(variable), system) ?? Join(system, home, fallback);
                return new(
                    Join(system, Xdg("XDG_DATA_HOME", ".local/share"), AppPaths.APP_FOLDER_NAME),
                    Join(system, Xdg("XDG_STATE_HOME", ".local/state"), AppPaths.APP_FOLDER_NAME),
                    Join(system, Xdg("XDG_CONFIG_HOME", ".config"), AppPaths.APP_FOLDER_NAME));
            }
        }
    }

    private static string Home(Func<string, string?> getEnv, string variable, DesktopKind system)
    {
        if (Rooted(getEnv(variable), system) is { } home) return home;
        if (system == DesktopUrlOpener.Current
            && Rooted(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify), system) is { } profile)
            return profile;
        // A service account without a home still gets a per-user folder, never the working directory.
        return Path.Combine(Path.GetTempPath(), "quorrin-" + Environment.UserName);
    }

    // A relative value is ignored, as if unset (XDG asks this; on Windows a relative %APPDATA% is a broken profile).
    private static string? Rooted(string? path, DesktopKind system)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var rooted = system == DesktopKind.Windows
            ? path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/' || path.StartsWith(@"\\", StringComparison.Ordinal)
            : path.StartsWith('/');
        return rooted ? path : null;
    }

    private static string Join(DesktopKind system, string first, params string[] rest)
    {
        var separator = system == DesktopKind.Windows ? '\\' : '/';
        var path = first.TrimEnd('\\', '/');
        foreach (var part in rest)
            path += separator + (system == DesktopKind.Windows ? part.Replace('/', '\\') : part);
        return path;
    }
}
