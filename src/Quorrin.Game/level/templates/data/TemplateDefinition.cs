using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Game.Level.Templates.Data;

/// <summary>What a part is: a deadly solid, an astronaut to rescue, a bare pivot for nested parts, or a picture only.</summary>
public enum PartType { Obstacle, Astronaut, Group, Decor }

/// <summary>A collider shape in the part's own frame: a circle, a box or a convex polygon.</summary>
public abstract record ShapeDefinition(Vector2 Offset);

public sealed record CircleShape(float Radius, Vector2 Offset) : ShapeDefinition(Offset);

public sealed record BoxShape(Vector2 Size, Vector2 Offset) : ShapeDefinition(Offset);

/// <summary>Points counter-clockwise, 3 to 8 of them.</summary>
public sealed record PolygonShape(Vector2[] Points, Vector2 Offset) : ShapeDefinition(Offset);

public sealed record SpriteDefinition(Sprite Sprite, Vector2 Size, int Order, Color Tint);

/// <summary>The ten settings of <see cref="ObstacleMovement"/>, as the scene would set them.</summary>
public sealed record MotionDefinition(
    float ScaleSizeValue, float ScaleChangeSpeedX, float ScaleChangeSpeedY, float RotationSpeed,
    float AngleForSideMove, float SideMoveDistance, float SideMoveSpeed,
    float AngleForUpDownMove, float UpDownMoveDistance, float UpDownMoveSpeed)
{
    public void ApplyTo(ObstacleMovement m)
    {
        m.scaleSizeValue = ScaleSizeValue;
        m.scaleChangeSpeedX = ScaleChangeSpeedX;
        m.scaleChangeSpeedY = ScaleChangeSpeedY;
        m.rotationSpeed = RotationSpeed;
        m.angleForSideMove = AngleForSideMove;
        m.sideMoveDistance = SideMoveDistance;
        m.sideMoveSpeed = SideMoveSpeed;
        m.angleForUpDownMove = AngleForUpDownMove;
        m.upDownMoveDistance = UpDownMoveDistance;
        m.upDownMoveSpeed = UpDownMoveSpeed;
    }
}

/// <summary>One object of a template, placed around its parent's origin, with the parts nested under it.</summary>
public sealed record PartDefinition(
    string Name, PartType Type, Vector2 At, float Rotation, Vector2 Scale,
    SpriteDefinition? Sprite, IReadOnlyList<ShapeDefinition> Shapes, MotionDefinition? Motion, IReadOnlyList<PartDefinition> Parts);

/// <summary>A whole template: the parts under the group's root.</summary>
public sealed record TemplateDefinition(string Name, IReadOnlyList<PartDefinition> Parts);

/// <summary>A named picture with the shapes that match what it draws (the art presets).</summary>
public sealed record ArtDefinition(SpriteDefinition? Sprite, IReadOnlyList<ShapeDefinition> Shapes);
