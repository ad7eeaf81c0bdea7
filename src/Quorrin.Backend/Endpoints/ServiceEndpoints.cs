using Quorrin.Backend.Api;
using Quorrin.Backend.Storage;

namespace Quorrin.Backend.Endpoints;

/// <summary>The probes of a load balancer, and the answer for every address that is not an operation.
/// Liveness says the process answers; readiness says it can serve calls: its database answers and has this server's schema.</summary>
internal static class ServiceEndpoints
{
    public const string HEALTH_PATH = "/healthz";
    public const string READY_PATH = "/readyz";
    private static readonly TimeSpan _readyTimeout = TimeSpan.FromSeconds(2);

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(HEALTH_PATH, () => Results.Text("{\"status\":\"ok\"}", "application/json"));
        routes.MapGet(READY_PATH, async (IStorage storage, CancellationToken aborted) =>
        {
            bool ready;
            try
            {
                // A probe waits only so long: a database that hangs is as good as one that is down.
                ready = await storage.IsReadyAsync(aborted).WaitAsync(_readyTimeout, aborted);
            }
            catch (TimeoutException)
            {
                ready = false;
            }
            return ready
                ? Results.Text("{\"status\":\"ready\"}", "application/json")
                : Results.Text("{\"status\":\"unavailable\"}", "application/json", statusCode: StatusCodes.Status503ServiceUnavailable);
        });
        // A catch-all has the lowest precedence, so it only answers what no operation matched.
        routes.Map("/{**path}", context => ResponseWriter.WriteErrorAsync(context, ApiError.UnknownEndpoint("No such API endpoint")));
    }
}
