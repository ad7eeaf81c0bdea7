using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Services.RateUs;

/// <summary>A rate-us prompt with no dialog: it notes each request in the log and counts them.</summary>
public sealed class LocalRateUsPrompt : IRateUsPrompt
{
    private readonly ILog _log;

    public LocalRateUsPrompt(ILog log) => _log = log;

    public int ShowCount { get; private set; }

    public void Show()
    {
        ShowCount++;
        _log.Info("Rate-us prompt: asked to show its rating dialog");
    }
}
