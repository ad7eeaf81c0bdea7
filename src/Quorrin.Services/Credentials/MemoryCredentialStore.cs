using Quorrin.Game.Platform;

namespace Quorrin.Services.Credentials;

/// <summary>The protected password storage of one run, in memory: nothing outlives the process.</summary>
public sealed class MemoryCredentialStore : ICredentialStore
{
    private readonly Dictionary<string, string> _secrets = new();

    public string? Get(string name) => _secrets.GetValueOrDefault(name);
    public void Set(string name, string secret) => _secrets[name] = secret;
    public void Delete(string name) => _secrets.Remove(name);
}
