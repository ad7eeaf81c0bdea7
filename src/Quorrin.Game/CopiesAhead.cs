using Quorrin.Engine;

namespace Quorrin.Game;

/// <summary>
/// How many copies of a template a play scene gets ready while it is built: twice as many as it ever had out
/// at once, so a run that needs more than before takes them from the pool instead of building them mid-run.
/// </summary>
internal static class CopiesAhead
{
    /// <param name="atLeast">Copies ready even before the first was ever out: for a template every run may need once.</param>
    /// <returns>The copies now waiting.</returns>
    public static int Prepare(World world, Prefab prefab, int atLeast = 0)
    {
        var copies = Math.Max(atLeast, 2 * prefab.MostOut);
        world.Prepare(prefab, copies);
        return copies;
    }
}
