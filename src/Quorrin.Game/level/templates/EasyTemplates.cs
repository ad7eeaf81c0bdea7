/*
 * Describes the gentler obstacle groups as code, one pool per method and two groups per pool. Each
 * call makes new prefabs, and a group's lambda runs only when its build delegate is given a world;
 * TemplateKit then creates the objects under the group's root. Positions are relative to that
 * root, with x = 0 as the middle and y counting upward.
 */
using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Game.Level.Templates;

/// <summary>Groups of the first fifty levels: still at first, then slow turns and swings.</summary>
public static class EasyTemplates
{
    /// <summary>Level 1: nothing moves.</summary>
    public static Prefab[] Pool0() =>
    [
        TemplateKit.Group("RockPair", k =>
        {
            k.Obstacle(ObstacleArt.Asteroid2, new Vector2(-13, 15));
            k.Obstacle(ObstacleArt.Asteroid1, new Vector2(14, 32));
            k.Astronaut(new Vector2(3, 24));
        }),
        TemplateKit.Group("OpenGate", k =>
        {
            // Each bar is drawn 8 units either side of its centre, from 9 to 25 out, which leaves
            // an 18-unit opening around x = 0, below the astronaut.
            k.Obstacle(ObstacleArt.Bar, new Vector2(-17, 25), length: 16);
            k.Obstacle(ObstacleArt.Bar, new Vector2(17, 25), length: 16);
            k.Astronaut(new Vector2(0, 37));
        }),
    ];

    /// <summary>Levels 2 to 5: one slow motion per part.</summary>
    public static Prefab[] Pool1() =>
    [
        TemplateKit.Group("Spinner", k =>
        {
            // The bar's ends reach 9 units from its centre as it turns; both astronauts are about
            // 21 units from that centre, out of its sweep.
            k.Obstacle(ObstacleArt.Bar, new Vector2(0, 25), motion: m => m.rotationSpeed = 45, length: 18);
            k.Astronaut(new Vector2(-18, 14));
            k.Astronaut(new Vector2(18, 36));
        }),
        TemplateKit.Group("Drifters", k =>
        {
            k.Obstacle(ObstacleArt.Asteroid1, new Vector2(0, 15), motion: m => { m.sideMoveDistance = 14; m.sideMoveSpeed = 1.2f; m.rotationSpeed = 20; });
            // Side distance and speed equal those of the rock at 15; only angleForSideMove, left
            // unset there, sets their side movements apart.
            k.Obstacle(ObstacleArt.Asteroid2, new Vector2(0, 35), motion: m => { m.sideMoveDistance = 14; m.sideMoveSpeed = 1.2f; m.angleForSideMove = MathF.PI; m.rotationSpeed = -15; });
            k.Astronaut(new Vector2(0, 25));
        }),
    ];

    /// <summary>Levels 6 to 30: rows that swing, parts that pulse.</summary>
    public static Prefab[] Pool2() =>
    [
        TemplateKit.Group("MineLine", k =>
        {
            // The cast gives the list a type to loop over. The mines differ only in x, so a change
            // to the motion alters the whole row.
            foreach (var x in (ReadOnlySpan<float>)[-16f, 0f, 16f])
                k.Obstacle(ObstacleArt.Mine, new Vector2(x, 25), motion: m => { m.sideMoveDistance = 6; m.sideMoveSpeed = 1.5f; });
            k.Astronaut(new Vector2(0, 38), m => { m.upDownMoveDistance = 3; m.upDownMoveSpeed = 2; });
        }),
        TemplateKit.Group("PulsingPlanetoid", k =>
        {
            k.Obstacle(ObstacleArt.Planetoid, new Vector2(0, 25), motion: m => { m.scaleSizeValue = 0.35f; m.scaleChangeSpeedX = 2; m.scaleChangeSpeedY = 2; });
            k.Obstacle(ObstacleArt.Asteroid1, new Vector2(-20, 12), motion: m => m.rotationSpeed = 30);
            k.Obstacle(ObstacleArt.Asteroid1, new Vector2(20, 38), motion: m => m.rotationSpeed = -30);
            // Each astronaut sits on the opposite side from the rock nearest its height, about 16
            // units from the planetoid's centre.
            k.Astronaut(new Vector2(-12, 36));
            k.Astronaut(new Vector2(12, 14));
        }),
    ];

    /// <summary>Levels 31 to 50: two moving parts to read at once.</summary>
    public static Prefab[] Pool3() =>
    [
        TemplateKit.Group("TwinSpinners", k =>
        {
            // With both bars level, their inner ends stand at -4 and 4, leaving 8 units. The
            // centres are 22 apart and the half lengths add up to 14, so the tips cannot meet.
            k.Obstacle(ObstacleArt.Bar, new Vector2(-11, 25), motion: m => m.rotationSpeed = 60, length: 14);
            k.Obstacle(ObstacleArt.Bar, new Vector2(11, 25), motion: m => m.rotationSpeed = -60, length: 14);
            k.Astronaut(new Vector2(0, 40));
        }),
        TemplateKit.Group("CometRun", k =>
        {
            k.Obstacle(ObstacleArt.Comet, new Vector2(0, 16), motion: m => { m.sideMoveDistance = 15; m.sideMoveSpeed = 1.6f; });
            // Turned by 180 so that it faces the other way; the comet's hit circle, offset along
            // its own x axis, turns with it to the left side.
            k.Obstacle(ObstacleArt.Comet, new Vector2(0, 36), 180, m => { m.sideMoveDistance = 15; m.sideMoveSpeed = 1.6f; m.angleForSideMove = MathF.PI; });
            k.Astronaut(new Vector2(0, 26));
        }),
    ];
}
