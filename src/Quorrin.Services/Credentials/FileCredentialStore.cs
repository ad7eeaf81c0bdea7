using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Credentials;

/// <summary>
/// Credentials in a file that only the user may read (mode 600 on Unix), for machines where no
/// system keyring works. Each change replaces the file atomically. Failures are logged, never
/// thrown: the session then keeps the secret in memory. The previous generation is kept beside it, so a damaged
/// file costs at most its last change.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FILE_NAME = "credentials.json";
    private const UnixFileMode USER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly Dictionary<string, string> _secrets;
    private readonly Generations _generations;

    public FileCredentialStore(string path, ILog log)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
        _generations = new Generations(FilePath);
        _secrets = Load();
    }

    public string FilePath { get; }

    public string? Get(string name)
    {
        lock (_gate) return _secrets.GetValueOrDefault(name);
    }

    public void Set(string name, string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        lock (_gate)
        {
            // Setting the value already held costs no disk write.
            if (_secrets.TryGetValue(name, out var old) && old == secret) return;
            _secrets[name] = secret;
            Persist();
        }
    }

    public void Delete(string name)
    {
        lock (_gate)
        {
            if (_secrets.Remove(name)) Persist();
        }
    }

    private void Persist() => Persist(_secrets);

    private void Persist(Dictionary<string, string> secrets)
    {
        try
        {
            _generations.Write(CredentialDocument.Serialize(secrets));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Credentials could not be written to {FilePath}: {e.Message} They are kept for this session only.");
        }
    }

    private Dictionary<string, string> Load()
    {
        var current = ReadGeneration(FilePath, out var currentBytes);
        if (current is null) return new(StringComparer.Ordinal);
        if (current.IsWhole)
        {
            _generations.Known(currentBytes);
            return current.Entries;
        }
        var previous = ReadGeneration(_generations.PreviousPath, out var previousBytes);
        if (previous is { IsWhole: true }) _generations.Known(previousBytes);
        var restored = Restored<string>.From(current, previous);
        var outcome = restored.Values.Count == 0
            ? "starting without stored credentials"
            : $"keeping the {restored.Values.Count - restored.FromPrevious.Count} that could be read and {restored.FromPrevious.Count} from the backup copy";
        // Keep what could be read, under the file's own name, so the account is not registered again.
        if (MoveAside(current.DamageText, outcome) && restored.Values.Count > 0)
            Persist(restored.Values);
        return restored.Values;
    }

    /// <returns>What the file holds, or null when there is none.</returns>
    private Reading<string>? ReadGeneration(string path, out byte[]? bytes)
    {
        bytes = null;
        try
        {
            if (!File.Exists(path)) return null;
            RestrictToUser(path);
            if (new FileInfo(path).Length > CredentialDocument.MAX_BYTES)
                return Reading<string>.Unreadable($"is larger than {CredentialDocument.MAX_BYTES} bytes");
            bytes = File.ReadAllBytes(path);
            return CredentialDocument.Read(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Reading<string>.Unreadable($"cannot be read ({e.Message})");
        }
    }

    // A file copied in from elsewhere may have been readable by others; tighten it before use.
    private void RestrictToUser(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        if ((File.GetUnixFileMode(path) & ~USER_ONLY) == 0) return;
        File.SetUnixFileMode(path, USER_ONLY);
        _log.Warning($"Credentials file {path} was readable by others; it is now readable by its owner only.");
    }

    /// <returns>Whether the damaged file is out of the way.</returns>
    private bool MoveAside(string reason, string outcome)
    {
        try
        {
            var aside = Quarantine.MoveAside(FilePath, DateTime.UtcNow);
            _log.Error($"Credentials file {FilePath} {reason}; kept as {aside}, {outcome}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Credentials file {FilePath} {reason} and cannot be moved aside ({e.Message}); {outcome}.");
            return false;
        }
    }
}
