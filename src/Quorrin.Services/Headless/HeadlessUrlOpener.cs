using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Services.Headless;

/// <summary>A run without a desktop has nothing to open a link with: each address is noted and refused.</summary>
public sealed class HeadlessUrlOpener : IUrlOpener
{
    private readonly ILog _log;

    public HeadlessUrlOpener(ILog log) => _log = log;

    public bool Open(string url)
    {
        _log.Info($"Links: nothing opens {url} in a headless run");
        return false;
    }
}
