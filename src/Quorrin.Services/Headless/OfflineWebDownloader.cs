using Quorrin.Engine;
using Quorrin.Game.Platform;

namespace Quorrin.Services.Headless;

/// <summary>A headless run reaches no network: every picture fails, on the main thread after the call returns.</summary>
public sealed class OfflineWebDownloader : IWebDownloader
{
    public const string OFFLINE = "This headless run downloads nothing.";

    private readonly IMainThread _mainThread;

    public OfflineWebDownloader(IMainThread mainThread) => _mainThread = mainThread;

    public void DownloadImage(string url, Action<DownloadedImage?, string?> done) => _mainThread.Post(() => done(null, OFFLINE));
}
