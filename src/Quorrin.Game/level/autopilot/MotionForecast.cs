using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Game.Level.Autopilot;

/// <summary>
/// Where an object of an obstacle group will be a little later: its own and its parents' motions
/// (<see cref="ObstacleMovement"/>) run forward from their current phases. A phase has already been
/// advanced past what the last frame showed, so the forecast steps back one frame first.
/// </summary>
public static class MotionForecast
{
    public static Placement At(Transform transform, float ahead, float lastFrame)
    {
        var parent = transform.Parent is { } p ? At(p, ahead, lastFrame) : Placement.Identity;
        var position = new Vector2(transform.LocalPosition.X, transform.LocalPosition.Y);
        var rotation = transform.LocalRotation;
        var scale = new Vector2(transform.LocalScale.X, transform.LocalScale.Y);
        var motion = transform.GameObject.GetComponent<ObstacleMovement>();
        if (motion is not { Alive: true, Enabled: true })
            return Placement.Local(position, rotation, scale).Under(parent);

        var step = ahead - lastFrame;
        if (motion.scaleChangeSpeedX != 0 || motion.scaleChangeSpeedY != 0)
            scale = new Vector2(
                motion.OriginalScaleX + MathF.Sin(motion.angleX + step * motion.scaleChangeSpeedX) * motion.scaleSizeValue,
                motion.OriginalScaleY + MathF.Sin(motion.angleY + step * motion.scaleChangeSpeedY) * motion.scaleSizeValue);
        rotation += ahead * motion.rotationSpeed;
        var placement = Placement.Local(position, rotation, scale).Under(parent);
        // The swings pin the world position on their axis, whatever the parents do.
        var origin = placement.Origin;
        if (motion.sideMoveSpeed != 0)
            origin.X = motion.OriginalPosition.X + MathF.Sin(motion.angleForSideMove + step * motion.sideMoveSpeed) * motion.sideMoveDistance;
        if (motion.upDownMoveDistance != 0)
            origin.Y = motion.OriginalPosition.Y + MathF.Sin(motion.angleForUpDownMove + step * motion.upDownMoveSpeed) * motion.upDownMoveDistance;
        return placement with { Origin = origin };
    }
}
