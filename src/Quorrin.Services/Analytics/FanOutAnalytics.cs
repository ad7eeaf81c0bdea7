using Quorrin.Game.Platform;

namespace Quorrin.Services.Analytics;

/// <summary>Hands every report to each provider that is on (walked by index: a foreach through the list's interface would allocate).</summary>
public sealed class FanOutAnalytics(IReadOnlyList<IAnalytics> providers) : IAnalytics
{
    public IReadOnlyList<IAnalytics> Providers { get; } = providers;

    public void ReportEvent(string name)
    {
        for (var i = 0; i < Providers.Count; i++) Providers[i].ReportEvent(name);
    }

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        for (var i = 0; i < Providers.Count; i++) Providers[i].ReportEvent(name, parameters);
    }

    public void ReportUserProfileCounter(string attribute, double delta)
    {
        for (var i = 0; i < Providers.Count; i++) Providers[i].ReportUserProfileCounter(attribute, delta);
    }
}
