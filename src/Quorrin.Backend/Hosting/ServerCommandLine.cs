using System.Reflection;
using System.Text;

namespace Quorrin.Backend.Hosting;

/// <summary>
/// The standalone server's command line, read before anything starts: --help and --version answer and exit, and an
/// option the table does not know (a typo such as --ulrs) is a usage error instead of a setting nobody reads. Settings
/// as they stand (--Section:Key=value, or --Section:Key value) go on to the configuration.
/// </summary>
internal static class ServerCommandLine
{
    public const string HELP = "--help", VERSION = "--version";

    /// <summary>Every option the program takes: what it is called, whether a value follows, what it does.</summary>
    public static readonly (string Name, string? Value, string Help)[] Table =
    [
        (HELP, null, "print these options and exit"),
        (VERSION, null, "print the version and exit"),
        ("--urls", "URLS", "where to listen, e.g. http://127.0.0.1:5080 (several separated by ;)"),
        ("--title-id", "ID", "the title served (Backend:TitleId)"),
        ("--db", "PATH", "the SQLite database file (Backend:DatabasePath)"),
        ("--environment", "NAME", "the hosting environment (Production unless set)"),
        ("--contentRoot", "DIR", "the folder whose appsettings.json is read"),
        (BackendApp.MIGRATE_FROM_SQLITE, "PATH", "copy that SQLite board into the PostgreSQL database of the settings, verify, exit"),
        (BackendApp.RESET_STATISTIC, "NAME", "close the statistic's current season, open the next, exit"),
        (Operator.OperatorCommands.SEED_DEMO, "N", "fill the database with N made-up players and their play, exit"),
        (Operator.OperatorCommands.HASH_OPERATOR_KEY, null, "print the hash of the operator key read from standard input, exit"),
        (Operator.OperatorCommands.NEW_OPERATOR_KEY, null, "print a fresh operator key and its hash, exit"),
        ("--Section:Key=value", null, "any setting, e.g. --Backend:Storage=Postgres (also --Section:Key value)"),
    ];

    public static string Version { get; } =
        typeof(ServerCommandLine).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static string Usage
    {
        get
        {
            var lines = new StringBuilder("Usage: Quorrin.Backend [options]\nServes the game's backend until stopped (Ctrl+C, SIGTERM).\nOptions:\n");
            foreach (var (name, value, help) in Table)
                lines.Append("  ").Append((value is null ? name : name + " " + value).PadRight(34)).Append(help).Append('\n');
            lines.Append("Settings are read from backend.settings.json beside the program, appsettings.json of the content root,\n")
                .Append("the environment (Backend__TitleId=...) and the command line, each over the one before.\n");
            return lines.ToString();
        }
    }

    /// <summary>What the arguments ask for before anything starts: null to go on, else the exit code, with what was printed.</summary>
    public static int? Answer(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        if (Problem(args) is { } problem)
        {
            errors.WriteLine(problem);
            errors.Write(Usage);
            return 2;
        }
        if (args.Contains(HELP))
        {
            output.Write(Usage);
            return 0;
        }
        if (args.Contains(VERSION))
        {
            output.WriteLine("Quorrin.Backend " + Version);
            return 0;
        }
        return null;
    }

    private static string? Problem(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg.Split('=', 2)[0];
            var known = Array.FindIndex(Table, o => o.Name == name && !name.Contains(':'));
            string? value;
            if (known >= 0)
                value = Table[known].Value;
            else if (arg.StartsWith("--", StringComparison.Ordinal) && name.Length > 2 && name.Contains(':'))
                value = "value";
            else
                return arg.StartsWith('-') ? $"Unknown option '{arg}'." : $"Unexpected argument '{arg}'.";
            if (value is null || arg.Contains('='))
                continue;
            if (++i >= args.Count || args[i].StartsWith("--", StringComparison.Ordinal))
                return $"{name} needs a value: {name} {value}.";
        }
        return null;
    }
}
