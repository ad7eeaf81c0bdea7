using Quorrin.Game.Platform;

namespace Quorrin.Services.Headless;

/// <summary>The application of a headless run: there is no window to close; whoever steps the frames decides when it ends.</summary>
public sealed class HeadlessApplication : IApplication
{
    public void Quit() { }
}
