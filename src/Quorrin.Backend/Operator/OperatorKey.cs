using System.Security.Cryptography;
using System.Text;
using Quorrin.Backend.Security;

namespace Quorrin.Backend.Operator;

/// <summary>Checks a typed-in operator key against the configured key or its hash, in time that does not depend on where they differ.</summary>
internal sealed class OperatorKey(BackendOptions options, PasswordHasher hasher)
{
    private OperatorOptions Console => options.Console;

    /// <exception cref="Api.ApiException">The server's hashing budget for this address is spent (429).</exception>
    public async Task<bool> MatchesAsync(string given, System.Net.IPAddress? client)
    {
        if (Console.OperatorKeyHash.Length > 0)
            return await hasher.VerifyAsync(given, Console.OperatorKeyHash, client);
        if (Console.OperatorKey.Length == 0)
            return false;
        // Equal-length digests, so the comparison's time tells nothing about the key's length or content.
        return CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(Console.OperatorKey)));
    }
}
