using System.Numerics;

namespace Quorrin.Game.Run.Recording;

/// <summary>
/// One frame of a recorded run: its time step in whole microseconds, whether game time was held (a pause), and the
/// screen point the rocket steered toward, in whole canvas units, when anything steered. The live game flies with
/// the rounded point, so the record holds exactly what the flight used.
/// </summary>
public readonly record struct RunFrame(int Microseconds, bool Held, bool Steers, short X, short Y)
{
    public Vector2? Point => Steers ? new Vector2(X, Y) : null;

    /// <summary>The frame a steering point makes, rounded to whole canvas units.</summary>
    public static RunFrame Of(int microseconds, bool held, Vector2? point) => point is { } p
        ? new RunFrame(microseconds, held, true, Round(p.X), Round(p.Y))
        : new RunFrame(microseconds, held, false, 0, 0);

    private static short Round(float value) =>
        float.IsNaN(value) ? (short)0 : (short)Math.Clamp(MathF.Round(value), short.MinValue, short.MaxValue);
}
