using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Online;

/// <summary>The protected password storage of one installation, in memory.</summary>
public sealed class MemoryCredentials : ICredentialStore
{
    private readonly Dictionary<string, string> _secrets = new();

    public string? Get(string name) => _secrets.GetValueOrDefault(name);
    public void Set(string name, string secret) => _secrets[name] = secret;
    public void Delete(string name) => _secrets.Remove(name);
}
