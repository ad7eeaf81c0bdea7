using Quorrin.Backend.Api;

namespace Quorrin.Backend.Endpoints;

/// <summary>The liveness probe, and the answer for every address that is not an operation.</summary>
public static class ServiceEndpoints
{
    public const string HEALTH_PATH = "/healthz";

    public static void Map(IEndpointRouteBuilder routes)
    {
        routes.MapGet(HEALTH_PATH, () => Results.Text("{\"status\":\"ok\"}", "application/json"));
        // A catch-all has the lowest precedence, so it only answers what no operation matched.
        routes.Map("/{**path}", context => ResponseWriter.WriteErrorAsync(context, ApiError.UnknownEndpoint("No such API endpoint")));
    }
}
