using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Game.Level;

/// <summary>
/// Up to four periodic motions of one obstacle part, each a sine of a phase that advances with game
/// time: a size pulse, a turn, a sideways swing and an up-and-down swing.
/// </summary>
public sealed class ObstacleMovement : Component
{
    public float scaleSizeValue;
    public float scaleChangeSpeedX;
    public float scaleChangeSpeedY;
    public float rotationSpeed;
    public float angleForSideMove;
    public float sideMoveDistance;
    public float sideMoveSpeed;
    public float angleForUpDownMove;
    public float upDownMoveDistance;
    public float upDownMoveSpeed;

    public float angleX, angleY;
    public float OriginalScaleX, OriginalScaleY;
    public Vector2 OriginalPosition;

    public override void Start()
    {
        OriginalScaleX = Transform.LocalScale.X;
        OriginalScaleY = Transform.LocalScale.Y;
        var p = Transform.Position;
        OriginalPosition = new Vector2(p.X, p.Y);
    }

    public override void Update()
    {
        var t = Time.DeltaTime;
        if (scaleChangeSpeedX != 0 || scaleChangeSpeedY != 0)
            ScaleChange(t);
        if (rotationSpeed != 0)
            AngleChange(t);
        // The sideways swing is switched by its speed, the up-and-down one by its distance.
        if (sideMoveSpeed != 0)
            SideToSidePositionChange(t);
        if (upDownMoveDistance != 0)
            UpDownPositionChange(t);
    }

    private void ScaleChange(float t)
    {
        Transform.LocalScale = new Vector3(
            OriginalScaleX + MathF.Sin(angleX) * scaleSizeValue,
            OriginalScaleY + MathF.Sin(angleY) * scaleSizeValue,
            0);
        angleX += t * scaleChangeSpeedX;
        angleY += t * scaleChangeSpeedY;
    }

    private void AngleChange(float t) => Transform.Rotation += t * rotationSpeed;

    private void SideToSidePositionChange(float t)
    {
        var y = Transform.Position.Y;
        Transform.Position = new Vector3(OriginalPosition.X + MathF.Sin(angleForSideMove) * sideMoveDistance, y, 0);
        angleForSideMove += t * sideMoveSpeed;
    }

    private void UpDownPositionChange(float t)
    {
        var x = Transform.Position.X;
        Transform.Position = new Vector3(x, OriginalPosition.Y + MathF.Sin(angleForUpDownMove) * upDownMoveDistance, 0);
        angleForUpDownMove += t * upDownMoveSpeed;
    }
}
