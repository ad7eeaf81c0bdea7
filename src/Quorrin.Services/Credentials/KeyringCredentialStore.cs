using Microsoft.Identity.Client.Extensions.Msal;
using Quorrin.Engine;
using Quorrin.Game.Platform;
using KeyringStorage = Microsoft.Identity.Client.Extensions.Msal.Storage;

namespace Quorrin.Services.Credentials;

/// <summary>
/// Credentials in the operating system's protected storage: the Secret Service keyring on Linux,
/// the Keychain on macOS, a DPAPI-encrypted file on Windows. All secrets live in one entry.
/// </summary>
public sealed class KeyringCredentialStore : ICredentialStore
{
    private const string PROTECTED_FILE_NAME = "credentials.protected";

    private readonly object _gate = new();
    private readonly KeyringStorage _storage;
    private readonly ILog _log;

    private KeyringCredentialStore(KeyringStorage storage, ILog log)
    {
        _storage = storage;
        _log = log;
    }

    /// <summary>
    /// Opens the keyring and proves that it stores and returns data; a keyring that only looks
    /// present (no session bus, locked, no secret service) is not trusted.
    /// </summary>
    /// <exception cref="Exception">Whatever the platform layer reports when the keyring does not work.</exception>
    public static KeyringCredentialStore Open(string dataDir, ILog log)
    {
        var properties = new StorageCreationPropertiesBuilder(PROTECTED_FILE_NAME, dataDir)
            .WithLinuxKeyring(
                schemaName: "io.quorringames.quorrin.credentials",
                collection: "default",
                secretLabel: "Quorrin account passwords",
                attribute1: new KeyValuePair<string, string>("application", "quorrin"),
                attribute2: new KeyValuePair<string, string>("purpose", "credentials"))
            .WithMacKeyChain(serviceName: "Quorrin", accountName: "credentials")
            .Build();
        var storage = KeyringStorage.Create(properties);
        storage.VerifyPersistence();
        return new KeyringCredentialStore(storage, log);
    }

    public string? Get(string name)
    {
        lock (_gate) return ReadAll()?.GetValueOrDefault(name);
    }

    public void Set(string name, string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        lock (_gate)
        {
            var secrets = ReadAll();
            if (secrets is null) return;
            secrets[name] = secret;
            WriteAll(secrets);
        }
    }

    public void Delete(string name)
    {
        lock (_gate)
        {
            var secrets = ReadAll();
            if (secrets is not null && secrets.Remove(name)) WriteAll(secrets);
        }
    }

    // The keyring is a native layer that reports failures in its own exception types; none of
    // them may reach the game, and none of the messages carries a secret.
    private Dictionary<string, string>? ReadAll()
    {
        try
        {
            var secrets = CredentialDocument.Parse(_storage.ReadData(), out var damage);
            if (damage is not null)
                _log.Error($"Credentials in the system keyring: the document {damage}; going on with the {secrets.Count} that could be read.");
            return secrets;
        }
        catch (Exception e)
        {
            _log.Error($"Credentials could not be read from the system keyring: {e.Message}");
            return null;
        }
    }

    private void WriteAll(Dictionary<string, string> secrets)
    {
        try
        {
            _storage.WriteData(CredentialDocument.Serialize(secrets));
        }
        catch (Exception e)
        {
            _log.Error($"Credentials could not be written to the system keyring: {e.Message}");
        }
    }
}
