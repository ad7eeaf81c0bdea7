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
/// scarcest resource: each client address (an IPv6 client's /64) has a budget of hashes, the whole server has one
/// too (so many addresses together cannot take every core from the game's calls), a few workers hash at a time,
/// and only a short queue waits for them. A request over a budget or finding the queue full is answered at once
/// with 429 and Retry-After, so a flood cannot make an honest login wait behind it.
/// </summary>
internal sealed class PasswordHasher : IAsyncDisposable
{
    private const string SCHEME = "pbkdf2-sha256";
    private const int SALT_BYTES = 16;
    private const int HASH_BYTES = 32;
    private const string EVERYONE = "";

    private readonly BackendOptions _options;
    private readonly ConcurrencyLimiter _workers;
    private readonly TokenBuckets _perAddress;
    private readonly TokenBuckets _global;
    private readonly Lazy<string> _decoy;

    public PasswordHasher(BackendOptions options, TimeProvider time)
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
        _perAddress = new TokenBuckets(settings.PerAddressBurst, settings.PerAddressPerMinute, time);
        _global = new TokenBuckets(settings.GlobalBurst, settings.GlobalPerMinute, time);
        _decoy = new(() => Compute("decoy-password", new byte[SALT_BYTES], options.PasswordIterations));
    }

    /// <summary>A place among the hashes: the budgets are taken and a worker is held until the permit is disposed.
    /// A login takes it before its check is counted, so a check the budget refuses is never counted.</summary>
    /// <exception cref="ApiException">429: a budget is spent or the queue is full; nothing was taken.</exception>
    public async Task<HashPermit> ReserveAsync(IPAddress? client)
    {
        if (!_perAddress.TryTakeBoth(ClientAddressKey.Of(client), _global, EVERYONE, out var wait))
            throw Throttled(wait);
        var worker = await _workers.AcquireAsync();
        if (worker.IsAcquired)
            return new HashPermit(this, worker);
        worker.Dispose();
        throw Throttled(TimeSpan.FromSeconds(1));
    }

    public async Task<string> HashAsync(string password, IPAddress? client)
    {
        using var permit = await ReserveAsync(client);
        return await permit.HashAsync(password);
    }

    public async Task<bool> VerifyAsync(string password, string? stored, IPAddress? client)
    {
        using var permit = await ReserveAsync(client);
        return await permit.VerifyAsync(password, stored);
    }

    /// <summary>A reserved hash: one worker held for the caller.</summary>
    internal sealed class HashPermit(PasswordHasher hasher, RateLimitLease worker) : IDisposable
    {
        public Task<string> HashAsync(string password) =>
            Task.Run(() => Compute(password, RandomNumberGenerator.GetBytes(SALT_BYTES), hasher._options.PasswordIterations));

        /// <summary>Checks a password against a stored hash; with no stored hash it spends the same time and fails,
        /// so the answer's delay does not tell whether an address has an account.</summary>
        public Task<bool> VerifyAsync(string password, string? stored) => Task.Run(() =>
        {
            var parts = (stored ?? hasher._decoy.Value).Split('$');
            if (parts.Length != 4 || parts[0] != SCHEME || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations))
                return false;
            var expected = Convert.FromBase64String(parts[3]);
            var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Convert.FromBase64String(parts[2]), iterations, HashAlgorithmName.SHA256, expected.Length);
            return stored is not null && CryptographicOperations.FixedTimeEquals(actual, expected);
        });

        public void Dispose() => worker.Dispose();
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

    public async ValueTask DisposeAsync() => await _workers.DisposeAsync();
}
