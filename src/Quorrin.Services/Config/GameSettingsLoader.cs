using System.Reflection;
using Microsoft.Extensions.Configuration;
using Quorrin.Engine;
using Quorrin.Services.Hosting;

namespace Quorrin.Services.Config;

/// <summary>
/// Builds <see cref="GameSettings"/> from four layers, each overriding the one before:
/// the shipped defaults (quorrin.settings.json beside the executable), the user's settings.json
/// in the config folder, environment variables (QUORRIN_Section__Key) and the command line
/// (--Section:Key=value).
/// The user's file is edited by hand, so it never stops a start: a file that cannot be read, an
/// unknown key or a bad value is warned about (file, key, problem) and the default is used instead.
/// A bad setting on the command line is a usage error; the shipped file and the environment are
/// the installation's, and a fault there stops the start.
/// </summary>
public static class GameSettingsLoader
{
    public const string DEFAULTS_FILE_NAME = "quorrin.settings.json";
    public const string USER_FILE_NAME = "settings.json";
    public const string ENVIRONMENT_PREFIX = "QUORRIN_";
    public const string DEFAULT_DATABASE_FILE_NAME = "backend.db";

    /// <summary>A user file larger than this is not read; the real one is a few hundred bytes.</summary>
    private const int MAX_USER_FILE_BYTES = 1024 * 1024;

    /// <summary>The shipped defaults alone, as an installation without overrides has them (the headless game's settings).</summary>
    /// <exception cref="SettingsException">The shipped file cannot be read.</exception>
    public static GameSettings Shipped(string? defaultsFile = null) => Bind(ReadDefaults(defaultsFile));

    /// <param name="defaultsFile">The shipped defaults; beside the executable unless given.</param>
    /// <param name="environmentPrefix">Only variables with this prefix are read.</param>
    /// <exception cref="SettingsException">The shipped file cannot be read, or a setting of the environment or the
    /// command line is unknown or has the wrong form (<see cref="SettingsException.IsUsageError"/> for the command line).</exception>
    public static GameSettings Load(AppPaths paths, IReadOnlyList<string> args, ILog log, string? defaultsFile = null, string environmentPrefix = ENVIRONMENT_PREFIX)
    {
        var userFile = Path.Combine(paths.ConfigDir, USER_FILE_NAME);
        var merged = ReadDefaults(defaultsFile);

        foreach (var (key, value) in ReadUserFile(userFile, log))
        {
            if (Canonical(key) is not { } name)
                log.Warning($"Settings file {userFile}: \"{key}\" is not a setting (misspelt section or key?); ignored.");
            else if (Problem(merged, name, value) is { } problem)
                log.Warning($"Settings file {userFile}: {problem}; using the default.");
            else
                merged[name] = value;
        }

        // Other variables with the prefix (QUORRIN_DATA_DIR, say) are not settings; only sections are checked.
        foreach (var (key, value) in Leaves(new ConfigurationBuilder().AddEnvironmentVariables(environmentPrefix)))
        {
            if (!IsSection(key.Split(':')[0]))
                continue;
            merged[Canonical(key) ?? throw new SettingsException($"Environment variable {environmentPrefix}{key.Replace(":", "__")} is not a setting.")] = value;
        }

        foreach (var argument in SettingArguments(args))
        {
            var (key, value) = Leaves(new ConfigurationBuilder().AddCommandLine([argument])).Single();
            var name = Canonical(key) ?? throw new SettingsException($"{argument}: \"{key}\" is not a setting.", isUsageError: true);
            if (Problem(merged, name, value) is { } problem)
                throw new SettingsException($"{argument}: {problem}.", isUsageError: true);
            merged[name] = value;
        }

        var settings = Bind(merged);
        settings.Backend.DatabasePath = Path.Combine(paths.DataDir,
            settings.Backend.DatabasePath.Length == 0 ? DEFAULT_DATABASE_FILE_NAME : settings.Backend.DatabasePath);

        var problems = GameSettingsValidator.Problems(settings);
        if (problems.Count > 0)
            throw new SettingsException("Settings are not usable: " + string.Join("; ", problems) + ".");
        return settings;
    }

    /// <summary>The user file's settings, or none (with a warning) when it cannot be read or is not JSON.</summary>
    private static Dictionary<string, string?> ReadUserFile(string userFile, ILog log)
    {
        byte[] bytes;
        try
        {
            // A folder or anything else in the file's place is warned about like an unreadable file.
            if (!Path.Exists(userFile))
                return new();
            if (new FileInfo(userFile).Length > MAX_USER_FILE_BYTES)
            {
                log.Warning($"Settings file {userFile} is larger than {MAX_USER_FILE_BYTES} bytes; it is not read, and the shipped settings are used.");
                return new();
            }
            bytes = File.ReadAllBytes(userFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Settings file {userFile} cannot be read ({e.Message}); the shipped settings are used.");
            return new();
        }
        try
        {
            return Leaves(new ConfigurationBuilder().AddJsonStream(new MemoryStream(bytes)));
        }
        catch (Exception e) when (e is FormatException or InvalidDataException or System.Text.Json.JsonException)
        {
            log.Warning($"Settings file {userFile} is not a valid settings file ({e.Message}); the shipped settings are used.");
            return new();
        }
    }

    /// <summary>Why <paramref name="value"/> cannot be the setting <paramref name="name"/>, or null when it can.</summary>
    private static string? Problem(Dictionary<string, string?> merged, string name, string? value)
    {
        var trial = new Dictionary<string, string?>(merged, StringComparer.OrdinalIgnoreCase) { [name] = value };
        GameSettings settings;
        try
        {
            settings = Bind(trial);
        }
        catch (SettingsException)
        {
            return $"{name} must be {Expected(Property(name))}";
        }
        return GameSettingsValidator.Problems(settings).FirstOrDefault(p => p.StartsWith(name + " ", StringComparison.Ordinal));
    }

    // Each section is bound on its own and strictly, so a misspelt key is an error rather than a
    // silently ignored override.
    private static GameSettings Bind(Dictionary<string, string?> values)
    {
        var configuration = new ConfigurationBuilder().AddInMemoryCollection(values).Build();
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

    /// <summary>Every setting with a value, by its "Section:Key" path.</summary>
    private static Dictionary<string, string?> Leaves(IConfigurationBuilder builder) =>
        builder.Build().AsEnumerable(makePathsRelative: false)
            .Where(pair => pair.Value is not null)
            .ToDictionary(pair => pair.Key, pair => pair.Value, StringComparer.OrdinalIgnoreCase);

    private static Dictionary<string, string?> ReadDefaults(string? defaultsFile)
    {
        defaultsFile ??= Path.Combine(AppContext.BaseDirectory, DEFAULTS_FILE_NAME);
        try
        {
            return Leaves(new ConfigurationBuilder().AddJsonFile(defaultsFile, optional: false, reloadOnChange: false));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            throw new SettingsException($"Settings cannot be read: {e.Message} (defaults {defaultsFile})", e);
        }
    }

    private static readonly Dictionary<string, (string Name, PropertyInfo Property)> _known =
        SettingsDescription.Settings(new GameSettings())
            .ToDictionary(s => $"{s.Section}:{s.Key}", s => ($"{s.Section}:{s.Key}", s.Property), StringComparer.OrdinalIgnoreCase);

    /// <summary>The setting's own spelling of <paramref name="key"/>, or null when there is no such setting.</summary>
    private static string? Canonical(string key) => _known.TryGetValue(key, out var setting) ? setting.Name : null;

    private static PropertyInfo Property(string name) => _known[name].Property;

    private static bool IsSection(string name) =>
        typeof(GameSettings).GetProperties().Any(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));

    private static string Expected(PropertyInfo property) => property.PropertyType switch
    {
        var t when t == typeof(double) => "a number",
        var t when t == typeof(int) => "a whole number",
        var t when t == typeof(bool) => "true or false",
        { IsEnum: true } t => "one of " + string.Join(", ", Enum.GetNames(t)),
        _ => "text",
    };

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
