using System.Security.Cryptography;
using System.Text;
using Quorrin.Backend.Security;

namespace Quorrin.Backend.Operator;

/// <summary>Finds whose key a typed-in operator key is, comparing it with every configured key or hash in time that does
/// not depend on where they differ.</summary>
internal sealed class OperatorKey(BackendOptions options, PasswordHasher hasher)
{
    /// <summary>The name of the operator whose key this is, or null.</summary>
    /// <exception cref="Api.ApiException">The server's hashing budget for this address is spent (429).</exception>
    public async Task<string?> OwnerAsync(string given, System.Net.IPAddress? client)
    {
        string? owner = null;
        // Every key is compared, so the time taken does not tell whose key came close.
        foreach (var (name, key) in options.Console.Keys())
        {
            var matches = key.KeyHash.Length > 0
                ? await hasher.VerifyAsync(given, key.KeyHash, client)
                // Equal-length digests, so the comparison's time tells nothing about the key's length or content.
                : CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(key.Key)));
            if (matches)
                owner ??= name;
        }
        return owner;
    }
}
