namespace Quorrin.Services.Hosting;

/// <summary>
/// Where the installation keeps its files: saved progress and credentials (data), the developer
/// log (state) and the user's settings file (config). Always absolute, never the working directory.
/// </summary>
public sealed record AppPaths(string DataDir, string StateDir, string ConfigDir, string SaveFile)
{
    public const string APP_FOLDER_NAME = "quorrin";
    public const string SAVE_FILE_NAME = "progress.json";

    /// <summary>
    /// Resolves the folders for this machine. Each can be overridden, the command line winning over
    /// the environment: --data-dir / QUORRIN_DATA_DIR, --state-dir / QUORRIN_STATE_DIR,
    /// --config-dir / QUORRIN_CONFIG_DIR, --save-file / QUORRIN_SAVE_FILE.
    /// Nothing is created here: whoever writes into a folder creates it.
    /// </summary>
    public static AppPaths Resolve(IReadOnlyList<string> args, Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        var platform = PlatformFolders.For(getEnv);

        string Pick(string option, string variable, Func<string> fallback) =>
            Absolute(CommandLineOptions.Value(args, option) ?? NonEmpty(getEnv(variable)) ?? fallback());

        var data = Pick("--data-dir", "QUORRIN_DATA_DIR", () => platform.Data);
        var state = Pick("--state-dir", "QUORRIN_STATE_DIR", () => platform.State);
        var config = Pick("--config-dir", "QUORRIN_CONFIG_DIR", () => platform.Config);
        var save = Pick("--save-file", "QUORRIN_SAVE_FILE", () => Path.Combine(data, SAVE_FILE_NAME));
        return new AppPaths(data, state, config, save);
    }

    private static string? NonEmpty(string? value) => string.IsNullOrWhiteSpace(value) ? null : value;

    // An explicit relative override is the user's choice; it is pinned once so later changes of
    // the working directory cannot move the files.
    private static string Absolute(string path) => Path.GetFullPath(path);
}
