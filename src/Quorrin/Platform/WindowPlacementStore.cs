using System.Text.Json;
using Quorrin.Engine;

namespace Quorrin.Desktop.Platform;

/// <summary>Remembers the window's placement across runs in window.json in the user's config folder.</summary>
public sealed class WindowPlacementStore
{
    public const string FILE_NAME = "window.json";

    private static readonly JsonSerializerOptions _json = new() { WriteIndented = true };
    private readonly ILog _log;

    public WindowPlacementStore(string configDir, ILog log)
    {
        FilePath = Path.Combine(configDir, FILE_NAME);
        _log = log;
    }

    public string FilePath { get; }

    public WindowPlacement Load()
    {
        if (!File.Exists(FilePath))
            return WindowPlacement.Default;
        try
        {
            var saved = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(FilePath), _json);
            return saved?.Sanitised() ?? WindowPlacement.Default;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _log.Warning($"Window: {FilePath} cannot be read ({e.Message}); the window opens at its default size.");
            return WindowPlacement.Default;
        }
    }

    /// <summary>Writes the placement through a temporary file, so an interrupted write leaves the old one.</summary>
    public void Save(WindowPlacement placement)
    {
        // A name of its own per write, so two writers never share a temporary file.
        var temporary = $"{FilePath}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            File.WriteAllText(temporary, JsonSerializer.Serialize(placement, _json));
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Window: the placement cannot be saved to {FilePath} ({e.Message}).");
            try { File.Delete(temporary); }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException) { }
        }
    }
}
