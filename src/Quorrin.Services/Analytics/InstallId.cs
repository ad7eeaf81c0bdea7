using System.Text;
using System.Text.RegularExpressions;
using Quorrin.Engine;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Analytics;

/// <summary>A random id of this installation, made once and kept in a file. It names no person: it only
/// lets the server tell one game's events from another's.</summary>
internal static partial class InstallId
{
    public static string ReadOrCreate(string path, ILog? log)
    {
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is var kept && Form().IsMatch(kept))
                return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Analytics: the installation id could not be read ({e.Message}); a new one is made.");
        }
        var id = Guid.NewGuid().ToString("N");
        try
        {
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Analytics: the installation id could not be saved: {e.Message}");
        }
        return id;
    }

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex Form();
}
