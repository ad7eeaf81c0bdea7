using Quorrin.Engine;

namespace Quorrin.Game;

/// <summary>
/// The managers that serve the whole application (sound, adverts, the rate-us prompt) keep their first live
/// instance across scene loads; one that a later scene creates removes its own object.
/// </summary>
public static class KeptInstance
{
    /// <summary>Whether the component is alive in this world (a test's earlier world leaves a stale one behind).</summary>
    public static bool IsLiveIn(this Component? component, World world)
        => component is { Alive: true } && ReferenceEquals(component.World, world);

    /// <summary>
    /// Makes the candidate the kept instance and keeps its object across loads, unless another live one of its
    /// world is kept already; then the candidate's object is removed at once and the answer is false.
    /// </summary>
    public static bool Claim<T>(ref T? kept, T candidate) where T : Component
    {
        if (kept.IsLiveIn(candidate.World) && !ReferenceEquals(kept, candidate))
        {
            candidate.World.DestroyImmediate(candidate.GameObject);
            return false;
        }
        kept = candidate;
        candidate.GameObject.DontDestroyOnLoad();
        return true;
    }
}
