namespace Quorrin.Game.Scenes;

/// <summary>How the play scene's screen is shared out, for whoever measures what a player can see.</summary>
public static class PlayScreen
{
    /// <summary>Canvas pixels at the top that the HUD's plate takes: the corridor shows below them.</summary>
    public const float HUD_HEIGHT = 150;
}
