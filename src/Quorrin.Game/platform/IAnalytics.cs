namespace Quorrin.Game.Platform;

/// <summary>The analytics service: named events with named parameters, and user-profile counters.</summary>
public interface IAnalytics
{
    void ReportEvent(string name);
    void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters);

    /// <summary>Adds <paramref name="delta"/> to the profile's custom counter attribute.</summary>
    void ReportUserProfileCounter(string attribute, double delta);
}
