using System.Numerics;

namespace Quorrin.Game.Level.Autopilot;

/// <summary>
/// A placement in the play plane as an affine map (turn and scale, then move), composed down a
/// hierarchy the way <see cref="Engine.Transform.TransformPoint"/> does it.
/// </summary>
public readonly record struct Placement(Vector2 X, Vector2 Y, Vector2 Origin)
{
    public static readonly Placement Identity = new(Vector2.UnitX, Vector2.UnitY, Vector2.Zero);

    /// <summary>A child's own placement: scale, then turn by <paramref name="degrees"/>, then move to <paramref name="at"/>.</summary>
    public static Placement Local(Vector2 at, float degrees, Vector2 scale)
    {
        var (sin, cos) = MathF.SinCos(degrees * (MathF.PI / 180f));
        return new Placement(new Vector2(cos, sin) * scale.X, new Vector2(-sin, cos) * scale.Y, at);
    }

    /// <summary>Where an object is now, from its own placement and its parents'.</summary>
    public static Placement Of(Engine.Transform transform)
    {
        var own = Local(new Vector2(transform.LocalPosition.X, transform.LocalPosition.Y), transform.LocalRotation,
            new Vector2(transform.LocalScale.X, transform.LocalScale.Y));
        return transform.Parent is { } parent ? own.Under(Of(parent)) : own;
    }

    public Vector2 Apply(Vector2 p) => Origin + X * p.X + Y * p.Y;

    /// <summary>This placement inside <paramref name="parent"/>.</summary>
    public Placement Under(Placement parent)
        => new(parent.X * X.X + parent.Y * X.Y, parent.X * Y.X + parent.Y * Y.Y, parent.Apply(Origin));

    /// <summary>
    /// Carries on the change from <paramref name="before"/> to this placement, <paramref name="seen"/>
    /// seconds apart, for <paramref name="ahead"/> seconds more: the same drift, the same turn, the same growth.
    /// What an eye does with a moving thing; a swing's turnaround or an orbit's curve is missed.
    /// </summary>
    public Placement Extrapolate(Placement before, float seen, float ahead)
    {
        var k = ahead / seen;
        var turn = Wrapped(Angle(X) - Angle(before.X)) * k;
        var (sin, cos) = MathF.SinCos(turn);
        Vector2 Carry(Vector2 now, Vector2 then)
        {
            var length = now.Length();
            var grown = MathF.Max(0, length + (length - then.Length()) * k);
            var turned = new Vector2(now.X * cos - now.Y * sin, now.X * sin + now.Y * cos);
            return length == 0 ? now : turned * (grown / length);
        }
        return new Placement(Carry(X, before.X), Carry(Y, before.Y), Origin + (Origin - before.Origin) * k);
    }

    private static float Angle(Vector2 v) => MathF.Atan2(v.Y, v.X);

    private static float Wrapped(float radians) => radians > MathF.PI ? radians - 2 * MathF.PI : radians < -MathF.PI ? radians + 2 * MathF.PI : radians;

    /// <summary>The engine grows a circle by the larger of the two scales.</summary>
    public float RadiusScale => MathF.Max(X.Length(), Y.Length());
}
