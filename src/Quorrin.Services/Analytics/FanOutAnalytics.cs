using Quorrin.Game.Platform;

namespace Quorrin.Services.Analytics;

/// <summary>Hands every report to each provider that is on.</summary>
public sealed class FanOutAnalytics(IReadOnlyList<IAnalytics> providers) : IAnalytics
{
    public IReadOnlyList<IAnalytics> Providers { get; } = providers;

    public void ReportEvent(string name)
    {
        foreach (var provider in Providers) provider.ReportEvent(name);
    }

    public void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        foreach (var provider in Providers) provider.ReportEvent(name, parameters);
    }

    public void ReportUserProfileCounter(string attribute, double delta)
    {
        foreach (var provider in Providers) provider.ReportUserProfileCounter(attribute, delta);
    }
}
