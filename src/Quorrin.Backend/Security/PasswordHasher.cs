using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Quorrin.Backend.Security;

/// <summary>
/// PBKDF2-SHA256 password hashes stored as "pbkdf2-sha256$iterations$salt$hash" (base64), so a change of
/// the iteration count leaves older hashes verifiable. Hashing is slow on purpose; at most one hash per
/// core runs at a time and the rest wait without holding a thread.
/// </summary>
public sealed class PasswordHasher(BackendOptions options)
{
    private const string SCHEME = "pbkdf2-sha256";
    private const int SALT_BYTES = 16;
    private const int HASH_BYTES = 32;

    private readonly SemaphoreSlim _cores = new(Environment.ProcessorCount);
    private readonly Lazy<string> _decoy = new(() => Compute("decoy-password", new byte[SALT_BYTES], options.PasswordIterations));

    public Task<string> HashAsync(string password) =>
        RunAsync(() => Compute(password, RandomNumberGenerator.GetBytes(SALT_BYTES), options.PasswordIterations));

    /// <summary>Checks a password against a stored hash; with no stored hash it spends the same time and fails,
    /// so the answer's delay does not tell whether an address has an account.</summary>
    public Task<bool> VerifyAsync(string password, string? stored) => RunAsync(() =>
    {
        var parts = (stored ?? _decoy.Value).Split('$');
        if (parts.Length != 4 || parts[0] != SCHEME || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations))
            return false;
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Convert.FromBase64String(parts[2]), iterations, HashAlgorithmName.SHA256, expected.Length);
        return stored is not null && CryptographicOperations.FixedTimeEquals(actual, expected);
    });

    private async Task<T> RunAsync<T>(Func<T> work)
    {
        await _cores.WaitAsync();
        try
        {
            return await Task.Run(work);
        }
        finally
        {
            _cores.Release();
        }
    }

    private static string Compute(string password, byte[] salt, int iterations)
    {
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HASH_BYTES);
        return string.Join('$', SCHEME, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }
}
