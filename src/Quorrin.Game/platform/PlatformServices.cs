using Quorrin.Engine;
using Quorrin.Engine.Audio;
using Quorrin.Engine.Input;
using Quorrin.Engine.UI;
using Quorrin.Game.Online;

namespace Quorrin.Game.Platform;

/// <summary>Whether the game cannot run without a service (read with Get) or copes when a host has none (read with TryGet).</summary>
public enum ServiceNeed { Required, Optional }

/// <summary>
/// Every service the game finds in <see cref="World.Services"/>, with its need. Each host provides every
/// required one (the headless game has a local default for each); <see cref="Check"/> runs when the game is set up.
/// </summary>
public static class PlatformServices
{
    public static readonly IReadOnlyList<(Type Type, ServiceNeed Need)> All =
    [
        (typeof(IResources), ServiceNeed.Required),
        (typeof(IAudioBackend), ServiceNeed.Required),
        (typeof(IRandom), ServiceNeed.Required),
        (typeof(IPrefs), ServiceNeed.Required),
        (typeof(ICredentialStore), ServiceNeed.Required),
        (typeof(GameConfig), ServiceNeed.Required),
        (typeof(IAnalytics), ServiceNeed.Required),
        (typeof(IAdNetwork), ServiceNeed.Required),
        (typeof(IBackendClient), ServiceNeed.Required),
        (typeof(ISocialClient), ServiceNeed.Required),
        (typeof(IUrlOpener), ServiceNeed.Required),
        (typeof(IWebDownloader), ServiceNeed.Required),
        (typeof(IApplication), ServiceNeed.Required),
        (typeof(IRateUsPrompt), ServiceNeed.Required),
        (typeof(LevelStatistic), ServiceNeed.Required),
        // A host without a system clipboard or a font of its own: copying is left out, text is measured evenly.
        (typeof(IClipboard), ServiceNeed.Optional),
        // Without one, won runs wait for the board in memory only, until the game ends.
        (typeof(IRunQueue), ServiceNeed.Optional),
        (typeof(ITextMeasure), ServiceNeed.Optional),
        // A host whose stores never fail has nothing to tell.
        (typeof(IPlayerNotices), ServiceNeed.Optional),
    ];

    public static IReadOnlyList<Type> MissingRequired(ServiceRegistry services)
        => All.Where(s => s.Need == ServiceNeed.Required && !services.Has(s.Type)).Select(s => s.Type).ToList();

    /// <exception cref="InvalidOperationException">Names every required service the host left out.</exception>
    public static void Check(ServiceRegistry services)
    {
        var missing = MissingRequired(services);
        if (missing.Count > 0)
            throw new InvalidOperationException($"The host did not provide these required services: {string.Join(", ", missing.Select(t => t.Name))}.");
    }
}
