using System.Diagnostics;
using Quorrin.AssetGen.Art;
using Quorrin.AssetGen.Output;

namespace Quorrin.AssetGen;

/// <summary>Draws every sprite, synthesises every sound and writes them with the manifest and the contact sheet.</summary>
public static class Generator
{
    public static IEnumerable<Sprite> AllSprites() =>
        Backgrounds.All().Concat(Skins.All());

    public static int Run(string dir, string? onlyPrefix)
    {
        var clock = Stopwatch.StartNew();
        var writer = new AssetWriter(dir);
        var sprites = AllSprites().Where(s => onlyPrefix is null || s.Path.StartsWith(onlyPrefix, StringComparison.Ordinal)).ToList();
        foreach (var s in sprites) writer.WriteSprite(s);
        writer.WriteImage("preview.png", ContactSheet.Build(sprites));
        Console.WriteLine($"{sprites.Count} sprites in {clock.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}
