using Quorrin.AssetGen.Imaging;
using Quorrin.AssetGen.Output;
using static Quorrin.AssetGen.Art.Kit;
using static Quorrin.AssetGen.Art.SpaceKit;

namespace Quorrin.AssetGen.Art;

/// <summary>
/// Small far planets that drift past behind the corridor as the rocket climbs. Painted like the
/// backgrounds' planets, soft and without the ink outline every obstacle has, so they read as scenery.
/// </summary>
public static class DistantPlanets
{
    private const int SIZE = 200;

    public static IEnumerable<Sprite> All()
    {
        yield return Far("Sprites/Planets/planet_1", Banded(Tints("#9fe8ff", "#5aa6e0", "#7fd0ff", "#3f7cc9"), Rgba.Hex("#a8f0ff"), 51));
        yield return Far("Sprites/Planets/planet_2", Ringed(Tints("#ffd28a", "#e89a5c", "#ffc27a", "#c9744f"), Rgba.Hex("#ffe0b0"), 52));
        yield return Far("Sprites/Planets/planet_3", Banded(Tints("#d9b8ff", "#9a6fe0", "#c79bff"), Rgba.Hex("#e6d0ff"), 53));
    }

    private static Sprite Far(string path, Canvas c) =>
        Sprite.AtDensity(path, c, "a far planet for the climb's depth layers; tint it darker to push it back");

    private static Rgba[] Tints(params string[] hex) => hex.Select(Rgba.Hex).ToArray();

    private static Canvas Banded(Rgba[] bands, Rgba atmosphere, ulong seed)
    {
        var c = new Canvas(SIZE, SIZE);
        Planet(c, c.Center, 70, bands, atmosphere, V(-0.7f, -0.6f), seed);
        return c;
    }

    private static Canvas Ringed(Rgba[] bands, Rgba atmosphere, ulong seed)
    {
        var c = new Canvas(SIZE, SIZE);
        var ring = atmosphere.WithAlpha(0.8f);
        Rings(c, c.Center, 58, 92, 0.3f, -0.3f, ring, front: false);
        Planet(c, c.Center, 50, bands, atmosphere, V(-0.7f, -0.6f), seed, 0.3f);
        Rings(c, c.Center, 58, 92, 0.3f, -0.3f, ring, front: true);
        return c;
    }
}
