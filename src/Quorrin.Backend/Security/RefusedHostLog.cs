using System.Collections.Concurrent;
using Microsoft.Extensions.Primitives;

namespace Quorrin.Backend.Security;

/// <summary>
/// A line in the log for a Host name the server refuses (the host filter answers 400 with nothing of its own), so an
/// operator who forgot a name in Backend:AllowedHosts sees why: once per name, and for at most so many names, so a
/// sender of made-up names cannot fill the log.
/// </summary>
internal sealed class RefusedHostLog(IReadOnlyList<string> allowedHosts, ILogger log)
{
    public const int MAX_NAMES = 100;
    private const int MAX_NAME_LENGTH = 100;
    private readonly StringSegment[] _patterns = allowedHosts.Select(h => new StringSegment(h)).ToArray();
    private readonly ConcurrentDictionary<string, bool> _logged = new(StringComparer.OrdinalIgnoreCase);
    private int _names;

    /// <summary>Logs ahead of every host filter. The web host's defaults put one of their own (with the same allowed names)
    /// outermost, through a start-up filter; this start-up filter is registered first, so its middleware runs before that one.</summary>
    public static void AddTo(IServiceCollection services, IReadOnlyList<string> allowedHosts) =>
        services.Insert(0, ServiceDescriptor.Singleton<IStartupFilter>(new First(allowedHosts)));

    private sealed class First(IReadOnlyList<string> allowedHosts) : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            var log = new RefusedHostLog(allowedHosts, app.ApplicationServices.GetRequiredService<ILoggerFactory>().CreateLogger("Quorrin.Backend"));
            app.Use(log.InvokeAsync);
            next(app);
        };
    }

    public Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        var host = context.Request.Headers.Host.ToString();
        if (host.Length > 0 && !HostString.MatchesAny(host, _patterns))
            Note(host.Length > MAX_NAME_LENGTH ? host[..MAX_NAME_LENGTH] + "…" : host);
        return next(context);
    }

    private void Note(string host)
    {
        if (_logged.ContainsKey(host)) return;
        var count = Interlocked.Increment(ref _names);
        if (count > MAX_NAMES)
        {
            if (count == MAX_NAMES + 1)
                log.LogWarning("Refused requests for more than {Count} Host names; further names are not logged.", MAX_NAMES);
            return;
        }
        if (_logged.TryAdd(host, true))
            log.LogWarning("Refused a request for the Host name {Host}: the server answers only {Allowed} (setting Backend:AllowedHosts).",
                host, string.Join(", ", _patterns));
    }
}
