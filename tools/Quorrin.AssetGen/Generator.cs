using System.Diagnostics;
using Quorrin.AssetGen.Art;
using Quorrin.AssetGen.Audio;
using Quorrin.AssetGen.Output;

namespace Quorrin.AssetGen;

/// <summary>Draws every sprite, synthesises every sound and writes them with the manifest and the contact sheet.</summary>
public static class Generator
{
    public const string PREVIEW_FILE = "preview.png";

    public static IEnumerable<Sprite> AllSprites() =>
        Backgrounds.All().Concat(DistantPlanets.All()).Concat(Skins.All()).Concat(Astronaut.All()).Concat(Obstacles.All()).Concat(Walls.All())
            .Concat(Effects.All()).Concat(Widgets.All()).Concat(Icons.All()).Concat(Logo.All());

    public static IEnumerable<Sound> AllSounds() => SoundEffects.All().Append(SoundEffects.ThrustLoop()).Append(Music.Loop()).Append(AdJingle.Loop());

    /// <summary>With a filter (comma-separated path prefixes) only matching files are written, plus a
    /// contact sheet of them; the manifest is written only by a full run, so it always lists everything.</summary>
    public static int Run(string dir, string? filter)
    {
        var clock = Stopwatch.StartNew();
        var writer = new AssetWriter(dir);
        var prefixes = filter?.Split(',');
        bool Wanted(string path) => prefixes is null || prefixes.Any(p => path.StartsWith(p, StringComparison.Ordinal));

        var sounds = AllSounds().Where(s => Wanted(s.Path)).ToList();
        foreach (var s in sounds) writer.Write(s.Path, WavFile.Encode(s.Samples, s.Rate));

        var sprites = AllSprites().Where(s => Wanted(s.Path)).ToList();
        foreach (var s in sprites) writer.WriteSprite(s);
        if (sprites.Count > 0) writer.WriteImage(PREVIEW_FILE, ContactSheet.Build(sprites));
        if (prefixes is null) writer.Write(Manifest.FILE_NAME, Manifest.Build(sprites));

        Console.WriteLine($"{sprites.Count} sprites and {sounds.Count} sounds written to {writer.Root} in {clock.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}
