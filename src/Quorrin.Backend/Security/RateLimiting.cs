/*
 * Registers one limiter for all requests: each takes a token from the bucket of its address key,
 * and one that finds none goes to the rejection handler, which writes the error reply.
 */
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Quorrin.Backend.Api;

namespace Quorrin.Backend.Security;

/// <summary>A token bucket per client address (an IPv6 client's /64); a refused call gets 429, Retry-After and the throttling error.</summary>
internal static class RateLimiting
{
    /// <summary>
    /// Registration alone limits nothing; the pipeline must also run UseRateLimiter.
    /// </summary>
    public static void AddBackendRateLimiter(this IServiceCollection services, RateLimitOptions settings) =>
        services.AddRateLimiter(limiter =>
        {
            // With BurstRequests 20 and RequestsPerSecond 5, an idle address may send 20 calls at
            // once, then 5 a second; QueueLimit 0 refuses the excess at once instead of holding
            // it.
            limiter.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetTokenBucketLimiter(ClientAddressKey.Of(context.Connection.RemoteIpAddress), _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = settings.BurstRequests,
                    TokensPerPeriod = settings.RequestsPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
            limiter.OnRejected = (rejected, _) =>
            {
                // Rounded up so the client does not return before a token is due: 1.2 s becomes 2.
                var seconds = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter) ? (int)Math.Ceiling(retryAfter.TotalSeconds) : 1;
                return new ValueTask(ResponseWriter.WriteErrorAsync(rejected.HttpContext,
                    new ApiError(StatusCodes.Status429TooManyRequests, ApiErrorCode.APIClientRequestRateLimitExceeded,
                        "The client has exceeded the maximum API request rate and is being throttled")
                    { RetryAfterSeconds = Math.Max(seconds, 1) }));
            };
        });
}
