namespace Quorrin.Game.Level.Templates;

/// <summary>The astronaut's picture, which the panels show too; the obstacle art lives in "Data/Templates/art.json".</summary>
public static class ObstacleArt
{
    public const string ASTRONAUT_SPRITE = "Sprites/Astronaut";
}
