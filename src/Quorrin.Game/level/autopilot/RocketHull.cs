using System.Numerics;

namespace Quorrin.Game.Level.Autopilot;

/// <summary>
/// The rocket's hull as the pilot reckons it: two circles, nose and body, that together cover the
/// hull's outline (nose at 2.3 up, fins at 1.4 across and 1.5 down), a little more than it.
/// </summary>
public static class RocketHull
{
    public static readonly Vector2 NoseCentre = new(0, 1.3f);
    public const float NOSE_RADIUS = 1.12f;
    public static readonly Vector2 BodyCentre = new(0, -0.7f);
    public const float BODY_RADIUS = 1.62f;

    /// <summary>The smallest gap between the hull at <paramref name="at"/> and the field at one of its moments.</summary>
    public static float Clearance(ObstacleField field, int sample, Vector2 at, float enough)
        => MathF.Min(
            field.Clearance(sample, at + NoseCentre, NOSE_RADIUS, enough),
            field.Clearance(sample, at + BodyCentre, BODY_RADIUS, enough));
}
