namespace Quorrin.Game.Platform;

/// <summary>The running application, as far as the game may ask things of it.</summary>
public interface IApplication
{
    /// <summary>Ends the application after the current frame, saving what is pending.</summary>
    void Quit();
}
