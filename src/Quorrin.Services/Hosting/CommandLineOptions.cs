/*
 * Scans the whole argument list for one option and returns its last value, or null when that is
 * missing or blank.
 */
namespace Quorrin.Services.Hosting;

/// <summary>Reads "--name value" and "--name=value" options; the last one given wins.</summary>
public static class CommandLineOptions
{
    public static string? Value(IReadOnlyList<string> args, string name)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Advancing i consumes the value, so it is not examined as an option itself.
            if (arg == name && i + 1 < args.Count)
                found = args[++i];
            else if (arg.StartsWith(name + "=", StringComparison.Ordinal))
                found = arg[(name.Length + 1)..];
        }
        return string.IsNullOrWhiteSpace(found) ? null : found;
    }
}
