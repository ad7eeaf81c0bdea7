using System.Security.Cryptography;
using System.Text;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Analytics;

/// <summary>
/// Installation ids the server issues: 16 random bytes and a MAC of them under a key of the server's, in hex, so an id
/// is checked without a read and nobody can make one up. The key is made once and kept in the database, so every node
/// (and the next start) checks the ids of the others.
/// </summary>
internal sealed class InstallIds(IStorage storage)
{
    private const string KEY_NAME = "analytics install ids";
    private const int ID_BYTES = 16;
    private const int MAC_BYTES = 12;
    public const int LENGTH = 2 * (ID_BYTES + MAC_BYTES);

    private readonly SemaphoreSlim _loading = new(1, 1);
    private byte[]? _key;

    public async Task<string> IssueAsync()
    {
        var id = RandomNumberGenerator.GetBytes(ID_BYTES);
        return Convert.ToHexString(id).ToLowerInvariant() + Convert.ToHexString(Mac(await KeyAsync(), id)).ToLowerInvariant();
    }

    public async Task<bool> IsIssuedAsync(string installId)
    {
        if (installId.Length != LENGTH || !installId.All(Uri.IsHexDigit))
            return false;
        var bytes = Convert.FromHexString(installId);
        return CryptographicOperations.FixedTimeEquals(Mac(await KeyAsync(), bytes.AsSpan(0, ID_BYTES).ToArray()), bytes.AsSpan(ID_BYTES));
    }

    private static byte[] Mac(byte[] key, byte[] id) => HMACSHA256.HashData(key, id)[..MAC_BYTES];

    private async Task<byte[]> KeyAsync()
    {
        if (Volatile.Read(ref _key) is { } known)
            return known;
        await _loading.WaitAsync();
        try
        {
            if (_key is not null)
                return _key;
            var fresh = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
            var kept = await storage.WriteAsync(async scope =>
            {
                // The first node to get here makes the key; the others read it.
                await scope.ExecuteAsync("INSERT INTO server_keys (name, value) VALUES (@n, @v) ON CONFLICT (name) DO NOTHING", ("@n", KEY_NAME), ("@v", fresh));
                return (string)(await scope.ScalarAsync("SELECT value FROM server_keys WHERE name = @n", ("@n", KEY_NAME)))!;
            });
            Volatile.Write(ref _key, Convert.FromBase64String(kept));
            return _key!;
        }
        finally
        {
            _loading.Release();
        }
    }
}
