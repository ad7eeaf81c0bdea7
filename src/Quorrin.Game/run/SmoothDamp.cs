using System.Numerics;

namespace Quorrin.Game.Run;

/// <summary>
/// A critically damped spring toward a target: no overshoot, arriving in about the smoothing time.
/// Each step applies the exact solution of x'' = -ω²(x - target) - 2ω x' over the step, with
/// ω = 2 / smoothTime, so the result does not depend on how the time is cut into frames.
/// </summary>
public static class SmoothDamp
{
    public static Vector3 Step(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime <= 0)
            return current;
        var omega = 2f / MathF.Max(0.0001f, smoothTime);
        var decay = MathF.Exp(-omega * deltaTime);
        var offset = current - target;
        var temp = (velocity + omega * offset) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var next = target + (offset + temp) * decay;
        // A spring that started moving away from the target may swing through it; stop at the target instead.
        if (Vector3.Dot(target - current, next - target) > 0)
        {
            next = target;
            velocity = Vector3.Zero;
        }
        return next;
    }
}
