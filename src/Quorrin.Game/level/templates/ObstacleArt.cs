using System.Numerics;

namespace Quorrin.Game.Level.Templates;

/// <summary>The obstacle pictures with their size in world units (the art is drawn at 40 pixels per unit).</summary>
public sealed record ObstacleArt(string Sprite, Vector2 Size, float HitRadius = 0)
{
    public static readonly ObstacleArt Asteroid1 = Round("asteroid_1", 6f, 0.42f);
    public static readonly ObstacleArt Asteroid2 = Round("asteroid_2", 7f, 0.42f);
    public static readonly ObstacleArt Asteroid3 = Round("asteroid_3", 8f, 0.42f);
    public static readonly ObstacleArt Asteroid4 = Round("asteroid_4", 10f, 0.42f);
    public static readonly ObstacleArt Planetoid = Round("planetoid", 6f, 0.44f);
    public static readonly ObstacleArt Mine = Round("mine", 4f, 0.42f);
    public static readonly ObstacleArt Bar = new(Path("bar"), new Vector2(20f, 2.5f));
    public static readonly ObstacleArt Satellite = new(Path("satellite"), new Vector2(8f, 4f));
    public static readonly ObstacleArt Comet = new(Path("comet"), new Vector2(9f, 4f), 1.4f);
    public static readonly ObstacleArt LaserEmitter = Round("laser_emitter", 2.5f, 0.45f);
    public static readonly ObstacleArt LaserBeam = new(Path("laser_beam"), new Vector2(1.6f, 1f));

    public const string AstronautSprite = "Sprites/Astronaut";
    public const string AstronautGlowSprite = "Sprites/AstronautGlow";
    public static readonly Vector2 AstronautSize = new(3.5f, 3.5f);
    public static readonly Vector2 AstronautGlowSize = new(6.4f, 6.4f);

    private static string Path(string name) => "Sprites/Obstacles/" + name;

    private static ObstacleArt Round(string name, float width, float radiusPerWidth)
        => new(Path(name), new Vector2(width), width * radiusPerWidth);
}
