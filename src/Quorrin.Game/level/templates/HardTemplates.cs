/*
 * Describes the fastest groups as code, all in one pool. Each lambda places its parts through
 * TemplateKit when the prefab is built, relative to the group's root. The parts are spaced against
 * each other, so a change to a length or position should be checked against the astronaut nearby.
 */
using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Game.Level.Templates;

/// <summary>Groups from level 201 on: fast crossings with narrow windows.</summary>
public static class HardTemplates
{
    /// <summary>
    /// Makes new prefabs on each call; no objects exist until a prefab's delegate runs.
    /// </summary>
    public static Prefab[] Pool1() =>
    [
        TemplateKit.Group("Crusher", k =>
        {
            // Half the length is 11, while the astronaut at (0, 25) is about 15.7 from the centre
            // of either bar, so the tips pass more than 4 units away from its middle.
            k.Obstacle(ObstacleArt.Bar, new Vector2(-14, 18), motion: m => m.rotationSpeed = 90, length: 22);
            k.Obstacle(ObstacleArt.Bar, new Vector2(14, 32), motion: m => m.rotationSpeed = -90, length: 22);
            k.Obstacle(ObstacleArt.Mine, new Vector2(0, 41), motion: m => { m.sideMoveDistance = 18; m.sideMoveSpeed = 2; });
            k.Astronaut(new Vector2(0, 25));
        }),
        TemplateKit.Group("Minefield", k =>
        {
            k.Obstacle(ObstacleArt.Mine, new Vector2(-15, 10), motion: m => { m.sideMoveDistance = 8; m.sideMoveSpeed = 2.4f; });
            // Each mine in this group has its own side speed, some of them negative, so no two
            // share the same motion.
            k.Obstacle(ObstacleArt.Mine, new Vector2(10, 17), motion: m => { m.sideMoveDistance = 12; m.sideMoveSpeed = -2f; });
            k.Obstacle(ObstacleArt.Mine, new Vector2(-5, 26), motion: m => { m.upDownMoveDistance = 5; m.upDownMoveSpeed = 3; m.sideMoveDistance = 10; m.sideMoveSpeed = 1.5f; });
            k.Obstacle(ObstacleArt.Mine, new Vector2(16, 33), motion: m => { m.sideMoveDistance = 8; m.sideMoveSpeed = 2.6f; });
            k.Obstacle(ObstacleArt.Mine, new Vector2(-12, 40), motion: m => { m.scaleSizeValue = 0.4f; m.scaleChangeSpeedX = 3; m.scaleChangeSpeedY = 3; m.sideMoveDistance = 9; m.sideMoveSpeed = -2.2f; });
            k.Astronaut(new Vector2(4, 36), m => { m.scaleSizeValue = 0.15f; m.scaleChangeSpeedX = 4; m.scaleChangeSpeedY = 4; });
        }),
        TemplateKit.Group("LaserSpinner", k =>
        {
            k.LaserGate(13, 0, 10, m => { m.sideMoveDistance = 12; m.sideMoveSpeed = 2; });
            // When upright, the bar's lower end comes down to 34 - 8 = 26, the top of the 2-unit
            // pickup circle around the astronaut at 24.
            k.Obstacle(ObstacleArt.Bar, new Vector2(0, 34), motion: m => m.rotationSpeed = 120, length: 16);
            k.Astronaut(new Vector2(0, 24));
        }),
    ];
}
