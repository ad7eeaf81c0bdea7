using Microsoft.Extensions.Configuration;
using Quorrin.Services.Hosting;

namespace Quorrin.Services.Config;

/// <summary>
/// Builds <see cref="GameSettings"/> from four layers, each overriding the one before:
/// the shipped defaults (quorrin.settings.json beside the executable), the user's settings.json
/// in the config folder, environment variables (QUORRIN_Section__Key) and the command line
/// (--Section:Key=value).
/// </summary>
public static class GameSettingsLoader
{
    public const string DefaultsFileName = "quorrin.settings.json";
    public const string UserFileName = "settings.json";
    public const string EnvironmentPrefix = "QUORRIN_";
    public const string DefaultDatabaseFileName = "backend.db";

    /// <param name="defaultsFile">The shipped defaults; beside the executable unless given.</param>
    /// <param name="environmentPrefix">Only variables with this prefix are read.</param>
    /// <exception cref="SettingsException">A file cannot be read, a value has the wrong form, or a key is unknown.</exception>
    public static GameSettings Load(AppPaths paths, IReadOnlyList<string> args, string? defaultsFile = null, string environmentPrefix = EnvironmentPrefix)
    {
        defaultsFile ??= Path.Combine(AppContext.BaseDirectory, DefaultsFileName);
        var userFile = Path.Combine(paths.ConfigDir, UserFileName);

        IConfigurationRoot configuration;
        try
        {
            configuration = new ConfigurationBuilder()
                .AddJsonFile(defaultsFile, optional: false, reloadOnChange: false)
                .AddJsonFile(userFile, optional: true, reloadOnChange: false)
                .AddEnvironmentVariables(environmentPrefix)
                .AddCommandLine(SettingArguments(args).ToArray())
                .Build();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException)
        {
            throw new SettingsException($"Settings cannot be read: {e.Message} (defaults {defaultsFile}, user file {userFile})", e);
        }

        var settings = Bind(configuration);
        settings.Backend.DatabasePath = Path.Combine(paths.DataDir,
            settings.Backend.DatabasePath.Length == 0 ? DefaultDatabaseFileName : settings.Backend.DatabasePath);

        var problems = GameSettingsValidator.Problems(settings);
        if (problems.Count > 0)
            throw new SettingsException("Settings are not usable: " + string.Join("; ", problems) + ".");
        return settings;
    }

    // Each section is bound on its own and strictly, so a misspelt key is an error rather than a
    // silently ignored override; other top-level keys (such as QUORRIN_DATA_DIR) are not settings.
    private static GameSettings Bind(IConfiguration configuration)
    {
        var settings = new GameSettings();
        foreach (var sectionProperty in typeof(GameSettings).GetProperties())
        {
            var section = configuration.GetSection(sectionProperty.Name);
            try
            {
                section.Bind(sectionProperty.GetValue(settings), options => options.ErrorOnUnknownConfiguration = true);
            }
            catch (InvalidOperationException e)
            {
                throw new SettingsException($"Settings section {sectionProperty.Name}: {e.Message}", e);
            }
        }
        return settings;
    }

    // Only "--Section:Key=value" arguments are settings; the host's own options (--data-dir ...) are not.
    private static IEnumerable<string> SettingArguments(IReadOnlyList<string> args) =>
        args.Where(arg =>
        {
            if (!arg.StartsWith("--", StringComparison.Ordinal)) return false;
            var equals = arg.IndexOf('=');
            var colon = arg.IndexOf(':');
            return colon > 2 && equals > colon + 1;
        });
}
