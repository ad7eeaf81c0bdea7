namespace Quorrin.Game.Platform;

/// <summary>The rate-us prompt: shows its rating dialog when its own display conditions are met.</summary>
public interface IRateUsPrompt
{
    void Show();
}
