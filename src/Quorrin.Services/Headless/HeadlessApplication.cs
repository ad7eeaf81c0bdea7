using Quorrin.Game.Platform;

namespace Quorrin.Services.Headless;

/// <summary>The application of a headless run: a quit is noted for whoever steps the frames.</summary>
public sealed class HeadlessApplication : IApplication
{
    public bool QuitAsked { get; private set; }

    public void Quit() => QuitAsked = true;
}
