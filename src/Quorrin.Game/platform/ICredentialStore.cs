namespace Quorrin.Game.Platform;

/// <summary>Protected storage for account passwords: never the key-value store, never the log.</summary>
public interface ICredentialStore
{
    /// <summary>The secret stored under the name, or null when there is none.</summary>
    string? Get(string name);
    void Set(string name, string secret);
    void Delete(string name);
}
