using Quorrin.Game.Platform;

namespace Quorrin.Desktop.Platform;

/// <summary>The game's way to end the desktop application: the loop stops after the frame, as when the window is closed.</summary>
internal sealed class DesktopApplication : IApplication
{
    public bool QuitRequested { get; private set; }

    public void Quit() => QuitRequested = true;
}
