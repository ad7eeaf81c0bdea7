/*
 * Describes the middle groups as code: turning satellites, laser gates and drifting rocks. As
 * TemplateKit builds a group, each motion lambda sets up the movement component of the one part or
 * gate it is passed with. Parts that belong together are tied only by matching numbers, so they
 * have to be edited together.
 */
using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Game.Level.Templates;

/// <summary>Groups of levels 51 to 200: turning satellites, swinging laser gates, rock storms.</summary>
public static class NormalTemplates
{
    /// <summary>Levels 51 to 100.</summary>
    public static Prefab[] Pool1() =>
    [
        TemplateKit.Group("SatelliteWaltz", k =>
        {
            k.Obstacle(ObstacleArt.Satellite, new Vector2(-12, 15), motion: m => { m.rotationSpeed = 70; m.upDownMoveDistance = 4; m.upDownMoveSpeed = 2; });
            // Mirrors the first satellite through the astronaut at (0, 25), with the spin reversed
            // and pi as the up-down angle.
            k.Obstacle(ObstacleArt.Satellite, new Vector2(12, 35), motion: m => { m.rotationSpeed = -70; m.upDownMoveDistance = 4; m.upDownMoveSpeed = 2; m.angleForUpDownMove = MathF.PI; });
            k.Astronaut(new Vector2(0, 25));
        }),
        TemplateKit.Group("SwingGate", k =>
        {
            // The arguments are height, gap centre and gap width: the emitters' inner edges stand
            // at -5.5 and 5.5 around the gate's centre, and the motion carries beams and emitters
            // together.
            k.LaserGate(25, 0, 11, m => { m.sideMoveDistance = 10; m.sideMoveSpeed = 1.2f; });
            k.Astronaut(new Vector2(0, 38));
            k.Astronaut(new Vector2(0, 12));
        }),
    ];

    /// <summary>Levels 101 to 200.</summary>
    public static Prefab[] Pool2() =>
    [
        TemplateKit.Group("DoubleLaser", k =>
        {
            k.LaserGate(14, 0, 11, m => { m.sideMoveDistance = 9; m.sideMoveSpeed = 1.4f; });
            // Repeats the lower gate's distance and speed with a side angle of pi; the gates lie
            // 11 units below and above the astronaut.
            k.LaserGate(36, 0, 11, m => { m.sideMoveDistance = 9; m.sideMoveSpeed = 1.4f; m.angleForSideMove = MathF.PI; });
            // These are the lower gate's motion values exactly, so change them together to keep
            // the astronaut matched to that gap.
            k.Astronaut(new Vector2(0, 25), m => { m.sideMoveDistance = 9; m.sideMoveSpeed = 1.4f; });
        }),
        TemplateKit.Group("RockStorm", k =>
        {
            k.Obstacle(ObstacleArt.Asteroid3, new Vector2(-18, 12), motion: m => { m.upDownMoveDistance = 4; m.upDownMoveSpeed = 1.5f; m.rotationSpeed = 25; });
            k.Obstacle(ObstacleArt.Asteroid1, new Vector2(6, 18), motion: m => { m.sideMoveDistance = 10; m.sideMoveSpeed = 1.8f; m.rotationSpeed = -40; });
            // Pairs with the rock at 18: mirrored x, the same side distance and the opposite
            // speed.
            k.Obstacle(ObstacleArt.Asteroid2, new Vector2(-6, 32), motion: m => { m.sideMoveDistance = 10; m.sideMoveSpeed = -1.8f; m.rotationSpeed = 35; });
            k.Obstacle(ObstacleArt.Asteroid4, new Vector2(18, 38), motion: m => m.rotationSpeed = -15);
            k.Astronaut(new Vector2(-12, 25));
            k.Astronaut(new Vector2(14, 26));
        }),
    ];
}
