using Quorrin.Engine;
using Quorrin.Game.Platform;
using Quorrin.Services.Storage;

namespace Quorrin.Services.Credentials;

/// <summary>
/// Credentials in a file that only the user may read (mode 600 on Unix), for machines where no
/// system keyring works. Each change replaces the file atomically. Failures are logged, never
/// thrown: the session then keeps the secret in memory.
/// </summary>
public sealed class FileCredentialStore : ICredentialStore
{
    public const string FILE_NAME = "credentials.json";
    private const UnixFileMode USER_ONLY = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly object _gate = new();
    private readonly ILog _log;
    private readonly Dictionary<string, string> _secrets;

    public FileCredentialStore(string path, ILog log)
    {
        FilePath = Path.GetFullPath(path);
        _log = log;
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
            AtomicFile.Write(FilePath, CredentialDocument.Serialize(secrets));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Credentials could not be written to {FilePath}: {e.Message} They are kept for this session only.");
        }
    }

    private Dictionary<string, string> Load()
    {
        try
        {
            if (!File.Exists(FilePath)) return new(StringComparer.Ordinal);
            RestrictToUser();
            if (new FileInfo(FilePath).Length > CredentialDocument.MAX_BYTES)
                throw new FormatException($"is larger than {CredentialDocument.MAX_BYTES} bytes");
            var secrets = CredentialDocument.Parse(File.ReadAllBytes(FilePath), out var damage);
            if (damage is null) return secrets;
            // Keep what could be read, under the file's own name, so the account is not registered again.
            if (MoveAside(damage, $"keeping the {secrets.Count} that could be read") && secrets.Count > 0)
                Persist(secrets);
            return secrets;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            MoveAside(e is FormatException ? e.Message : $"cannot be read ({e.Message})", "starting without stored credentials");
            return new(StringComparer.Ordinal);
        }
    }

    // A file copied in from elsewhere may have been readable by others; tighten it before use.
    private void RestrictToUser()
    {
        if (OperatingSystem.IsWindows()) return;
        if ((File.GetUnixFileMode(FilePath) & ~USER_ONLY) == 0) return;
        File.SetUnixFileMode(FilePath, USER_ONLY);
        _log.Warning($"Credentials file {FilePath} was readable by others; it is now readable by its owner only.");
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
