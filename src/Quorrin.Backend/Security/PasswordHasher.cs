using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Threading.RateLimiting;
using Quorrin.Backend.Api;

namespace Quorrin.Backend.Security;

/// <summary>
/// PBKDF2-SHA256 password hashes stored as "pbkdf2-sha256$iterations$salt$hash" (base64), so a change of
/// the iteration count leaves older hashes verifiable. Hashing is slow on purpose, which makes it the server's
/// scarcest resource: each client address (an IPv6 client's /64) has a budget of hashes, a few workers hash at a
/// time, and only a short queue waits for them. A request over its address's budget or finding the queue full is
/// answered at once with 429 and Retry-After, so a flood from a few addresses cannot make an honest login wait behind it.
/// </summary>
internal sealed class PasswordHasher : IAsyncDisposable
{
    private const string SCHEME = "pbkdf2-sha256";
    private const int SALT_BYTES = 16;
    private const int HASH_BYTES = 32;

    private readonly BackendOptions _options;
    private readonly ConcurrencyLimiter _workers;
    private readonly PartitionedRateLimiter<string> _perAddress;
    private readonly Lazy<string> _decoy;

    public PasswordHasher(BackendOptions options)
    {
        _options = options;
        var settings = options.PasswordHashing;
        var workers = settings.Workers > 0 ? settings.Workers : Environment.ProcessorCount;
        _workers = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = workers,
            QueueLimit = settings.MaxQueued >= 0 ? settings.MaxQueued : 2 * workers,
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });
        // Refilled each second, or less often for fewer than one a second, so the refill timer never runs faster than that.
        var perMinute = Math.Max(settings.PerAddressPerMinute, 1);
        _perAddress = PartitionedRateLimiter.Create<string, string>(address => RateLimitPartition.GetTokenBucketLimiter(address, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = Math.Max(settings.PerAddressBurst, 1),
            TokensPerPeriod = Math.Max(perMinute / 60, 1),
            ReplenishmentPeriod = perMinute >= 60 ? TimeSpan.FromSeconds(1) : TimeSpan.FromMinutes(1) / perMinute,
            QueueLimit = 0,
            AutoReplenishment = true,
        }));
        _decoy = new(() => Compute("decoy-password", new byte[SALT_BYTES], options.PasswordIterations));
    }

    public Task<string> HashAsync(string password, IPAddress? client) =>
        RunAsync(client, () => Compute(password, RandomNumberGenerator.GetBytes(SALT_BYTES), _options.PasswordIterations));

    /// <summary>Checks a password against a stored hash; with no stored hash it spends the same time and fails,
    /// so the answer's delay does not tell whether an address has an account.</summary>
    public Task<bool> VerifyAsync(string password, string? stored, IPAddress? client) => RunAsync(client, () =>
    {
        var parts = (stored ?? _decoy.Value).Split('$');
        if (parts.Length != 4 || parts[0] != SCHEME || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations))
            return false;
        var expected = Convert.FromBase64String(parts[3]);
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Convert.FromBase64String(parts[2]), iterations, HashAlgorithmName.SHA256, expected.Length);
        return stored is not null && CryptographicOperations.FixedTimeEquals(actual, expected);
    });

    private async Task<T> RunAsync<T>(IPAddress? client, Func<T> work)
    {
        using (var budget = _perAddress.AttemptAcquire(ClientAddressKey.Of(client)))
        {
            if (!budget.IsAcquired)
                throw Throttled(budget.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1));
        }
        using var worker = await _workers.AcquireAsync();
        if (!worker.IsAcquired)
            throw Throttled(TimeSpan.FromSeconds(1));
        return await Task.Run(work);
    }

    private static ApiException Throttled(TimeSpan retryAfter) =>
        new(new ApiError(StatusCodes.Status429TooManyRequests, ApiErrorCode.APIClientRequestRateLimitExceeded,
            "Too many password checks; try again later")
        { RetryAfterSeconds = Math.Max((int)Math.Ceiling(retryAfter.TotalSeconds), 1) });

    private static string Compute(string password, byte[] salt, int iterations)
    {
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HASH_BYTES);
        return string.Join('$', SCHEME, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public async ValueTask DisposeAsync()
    {
        await _workers.DisposeAsync();
        await _perAddress.DisposeAsync();
    }
}
