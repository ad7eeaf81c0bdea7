/*
 * Validates a directory of generated assets and returns a process-style result, 0 when everything
 * passes and 1 otherwise. Run reads the manifest first, because its entries decide which sprites
 * are tested, then passes each test to a local Check function that records the outcome. A test
 * returns null for success or a short failure text, and the helpers chain on that convention. The
 * last test runs the whole generator into a temporary directory and compares the results.
 */
using Quorrin.AssetGen.Audio;
using Quorrin.AssetGen.Imaging;
using Quorrin.AssetGen.Output;

namespace Quorrin.AssetGen;

/// <summary>
/// Checks the committed assets: every sprite in the manifest decodes at its listed size and is not
/// empty, backgrounds are opaque, other sprites fade out before their edges unless they tile, every sound the game names exists with the right rate and sane
/// levels, the music is long enough and joins smoothly, the total stays small, and a fresh run of the
/// generator reproduces every file byte for byte.
/// </summary>
public static class AssetCheck
{
    /// <summary>
    /// Inclusive limit of 15,728,640 bytes, applied to all files under the root, manifest included.
    /// </summary>
    private const long MAX_TOTAL_BYTES = 15L * 1024 * 1024;

    /// <summary>
    /// File names without extension under Audio; letter case matters on case-sensitive file
    /// systems. The music track has its own test.
    /// </summary>
    private static readonly string[] _effectNames =
    [
        "button", "leaderboard_click", "Button_click", "close", "start", "get", "collect", "death",
        "levelcomplete_1", "levelcomplete_2", "rocket_item", "rocket_dead",
    ];

    public static int Run(string dir)
    {
        var root = Path.GetFullPath(dir);
        var results = new List<(string Name, string? Failure)>();
        // Turns an exception, such as a missing or undecodable file, into an ordinary failure, so
        // one bad asset does not stop the remaining tests.
        void Check(string name, Func<string?> test)
        {
            string? failure;
            try { failure = test(); }
            catch (Exception e) { failure = $"{e.GetType().Name}: {e.Message}"; }
            results.Add((name, failure));
            if (failure is not null) Console.WriteLine($"FAIL {name}: {failure}");
        }

        // Read outside Check, so an unreadable manifest ends the run with an exception instead of
        // a FAIL line.
        var manifest = Manifest.Read(File.ReadAllBytes(Path.Combine(root, Manifest.FILE_NAME)));
        foreach (var e in manifest) Check($"sprite {e.Path}", () => CheckSprite(root, e));
        foreach (var name in _effectNames) Check($"sound {name}", () => CheckEffect(root, name));
        Check("music", () => CheckMusic(root));
        Check("total size", () =>
        {
            long total = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
            return total <= MAX_TOTAL_BYTES ? null : $"{total} bytes is over {MAX_TOTAL_BYTES}";
        });
        Check("regenerates identically", () => CheckReproducible(root));

        int failed = results.Count(r => r.Failure is not null);
        Console.WriteLine($"{results.Count - failed} passed, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    private static string? CheckSprite(string root, Manifest.Entry e)
    {
        var img = PngDecoder.Decode(File.ReadAllBytes(Path.Combine(root, e.Path + ".png")));
        if (img.Width != e.Width || img.Height != e.Height) return $"is {img.Width}×{img.Height}, manifest says {e.Width}×{e.Height}";
        int visible = 0, opaque = 0;
        // Starts at 3 and steps by 4 to visit only the alpha byte of each RGBA pixel.
        for (int i = 3; i < img.Rgba.Length; i += 4)
        {
            if (img.Rgba[i] > 16) visible++;
            if (img.Rgba[i] == 255) opaque++;
        }
        int pixels = img.Width * img.Height;
        // At least 2% of the pixels must have alpha above 16; for a 48×48 sprite, 2304 / 50 gives
        // a minimum of 46.
        if (visible < pixels / 50) return "almost entirely transparent";
        bool background = e.Path.Contains("/Bg/");
        if (background && opaque != pixels) return "a background must be fully opaque";
        // Alpha up to 24 is tolerated at the border, which leaves room for faint glow or soft
        // edges.
        if (!background && !e.Tiles && MaxBorderAlpha(img) > 24) return "art is cut off at the image's edge";
        return null;
    }

    /// <summary>
    /// Scans the first and last row, then the first and last column. Pixels are stored row by row,
    /// so alpha sits at (y * width + x) * 4 + 3.
    /// </summary>
    private static int MaxBorderAlpha(PngDecoder.Image img)
    {
        int max = 0;
        for (int x = 0; x < img.Width; x++)
            max = Math.Max(max, Math.Max(img.Rgba[x * 4 + 3], img.Rgba[((img.Height - 1) * img.Width + x) * 4 + 3]));
        for (int y = 0; y < img.Height; y++)
            max = Math.Max(max, Math.Max(img.Rgba[y * img.Width * 4 + 3], img.Rgba[(y * img.Width + img.Width - 1) * 4 + 3]));
        return max;
    }

    private static string? CheckEffect(string root, string name)
    {
        var clip = WavFile.Decode(File.ReadAllBytes(Path.Combine(root, "Audio", name + ".wav")));
        if (clip.Rate != SoundEffects.RATE) return $"rate {clip.Rate}, expected {SoundEffects.RATE}";
        if (clip.Seconds is < 0.03f or > 3f) return $"{clip.Seconds:F2} s is not a short effect";
        // Levels are judged first, then both end samples must lie within ±300. Widening to int
        // matters for -32768, whose absolute value does not fit in 16 bits.
        return Levels(clip) ?? (Math.Abs((int)clip.Samples[0]) > 300 || Math.Abs((int)clip.Samples[^1]) > 300 ? "does not start and end near silence" : null);
    }

    private static string? CheckMusic(string root)
    {
        var clip = WavFile.Decode(File.ReadAllBytes(Path.Combine(root, "Audio", "music.wav")));
        if (clip.Rate != Music.RATE) return $"rate {clip.Rate}, expected {Music.RATE}";
        if (clip.Seconds < 30) return $"only {clip.Seconds:F1} s long";
        var s = clip.Samples;
        // the jump from the last sample back to the first must look like any other step in the music
        var steps = new List<int>();
        // Sampling every 97th step keeps the list short enough to sort cheaply.
        for (int i = 1; i < s.Length; i += 97) steps.Add(Math.Abs(s[i] - s[i - 1]));
        steps.Sort();
        // The 99th percentile ignores rare extreme jumps: with 1000 steps it picks index 990 of
        // the sorted list.
        int typicalLoudStep = steps[(int)(steps.Count * 0.99)];
        int seam = Math.Abs(s[0] - s[^1]);
        return Levels(clip) ?? (seam > typicalLoudStep ? $"the loop seam jumps by {seam}, more than 99% of steps ({typicalLoudStep})" : null);
    }

    /// <summary>
    /// Shared by effects and music; accepts peaks from 3000 to 31999 and returns null so callers
    /// can continue with ??.
    /// </summary>
    private static string? Levels(WavFile.Clip clip)
    {
        int peak = clip.Samples.Max(v => Math.Abs((int)v));
        if (peak >= 32000) return $"peak {peak} is at or near clipping";
        if (peak < 3000) return $"peak {peak} is too quiet";
        return null;
    }

    private static string? CheckReproducible(string root)
    {
        // The process id keeps simultaneous runs from writing into the same directory.
        var fresh = Path.Combine(Path.GetTempPath(), "quorrin-assetgen-" + Environment.ProcessId);
        try
        {
            using (var quiet = new StringWriter())
            {
                // Console output is process-wide, so the generator's messages are swallowed here
                // and the writer is restored even if it throws.
                var stdout = Console.Out;
                Console.SetOut(quiet);
                try { Generator.Run(fresh, null); }
                finally { Console.SetOut(stdout); }
            }
            // Walks the fresh files and reports those missing from the root or differing in length
            // or content.
            var differing = Directory.EnumerateFiles(fresh, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(fresh, f))
                .Where(rel => !File.Exists(Path.Combine(root, rel)) || !File.ReadAllBytes(Path.Combine(root, rel)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(fresh, rel))))
                .ToList();
            return differing.Count == 0 ? null : $"{differing.Count} files differ from a fresh run, e.g. {differing[0]}";
        }
        finally
        {
            // The directory may not exist if the generator failed early; deleting it blindly would
            // throw and hide the first error.
            if (Directory.Exists(fresh)) Directory.Delete(fresh, recursive: true);
        }
    }
}
