using System.Text;
using System.Text.RegularExpressions;
using Quorrin.Engine;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Analytics;

/// <summary>This installation's id for the analytics, issued by the backend server once and kept in a file. It names
/// no person: it only lets the server tell one game's events from another's, and know that it made the id itself.</summary>
internal static partial class InstallId
{
    /// <summary>The id kept from the server, or null when there is none yet (or only one this game made up before).</summary>
    public static string? Read(string path, ILog? log)
    {
        try
        {
            if (File.Exists(path) && File.ReadAllText(path).Trim() is var kept && Form().IsMatch(kept))
                return kept;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Analytics: the installation id could not be read ({e.Message}); the server is asked for a new one.");
        }
        return null;
    }

    public static void Save(string path, string id, ILog? log)
    {
        try
        {
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(id));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Analytics: the installation id could not be saved: {e.Message}");
        }
    }

    /// <summary>Whether the text is an id in the form the server issues.</summary>
    public static bool IsIssued(string? text) => text is not null && Form().IsMatch(text);

    [GeneratedRegex("^[0-9a-f]{56}$")]
    private static partial Regex Form();
}
