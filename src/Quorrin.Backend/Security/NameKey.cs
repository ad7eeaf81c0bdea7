using System.Globalization;
using System.Text;

namespace Quorrin.Backend.Security;

/// <summary>
/// What two display names are compared by: names that look alike get the same key. The name in composed form is
/// case-folded, turned into its confusable skeleton (decomposed, each character replaced by its prototype from
/// Unicode's confusables data, decomposed again: Cyrillic "Ѕ" and mathematical bold "𝐒" both become "S"), and folded
/// again, since a prototype may be a capital. Characters that never show are dropped on the way, and blanks of every
/// width read as one space.
/// </summary>
internal static class NameKey
{
    private const string DATA = "Quorrin.Backend.Security.confusables.txt";

    private static readonly Lazy<Dictionary<int, string>> _prototypes = new(Load);

    public static string Of(string name)
    {
        var folded = Fold(name.Normalize(NormalizationForm.FormC));
        return Fold(Skeleton(folded));
    }

    /// <summary>Default-ignorable code points: drawn as nothing (the Hangul fillers, joiners, variation selectors, tags).</summary>
    public static bool IsIgnorable(int c) => c is 0x00AD or 0x034F or 0x061C or (>= 0x115F and <= 0x1160) or (>= 0x17B4 and <= 0x17B5)
        or (>= 0x180B and <= 0x180F) or (>= 0x200B and <= 0x200F) or (>= 0x202A and <= 0x202E) or (>= 0x2060 and <= 0x206F) or 0x3164
        or (>= 0xFE00 and <= 0xFE0F) or 0xFEFF or 0xFFA0 or (>= 0xFFF0 and <= 0xFFF8) or (>= 0x1BCA0 and <= 0x1BCA3)
        or (>= 0x1D173 and <= 0x1D17A) or (>= 0xE0000 and <= 0xE0FFF);

    private static string Skeleton(string text)
    {
        var prototypes = _prototypes.Value;
        var skeleton = new StringBuilder(text.Length);
        foreach (var rune in text.Normalize(NormalizationForm.FormD).EnumerateRunes())
        {
            if (IsIgnorable(rune.Value))
                continue;
            // Every kind of blank, and a run of them, reads as one space.
            if (Rune.IsWhiteSpace(rune))
            {
                if (skeleton.Length > 0 && skeleton[^1] != ' ')
                    skeleton.Append(' ');
                continue;
            }
            if (prototypes.TryGetValue(rune.Value, out var prototype))
                skeleton.Append(prototype);
            else
                skeleton.Append(rune.ToString());
        }
        return skeleton.ToString().Trim().Normalize(NormalizationForm.FormD);
    }

    // Simple case folding: through upper case first, so that letters with several small forms (ſ and s, ς and σ) meet.
    private static string Fold(string text) => text.ToUpperInvariant().ToLowerInvariant();

    private static Dictionary<int, string> Load()
    {
        using var stream = typeof(NameKey).Assembly.GetManifestResourceStream(DATA)
            ?? throw new InvalidOperationException($"The server is built without its confusables data ({DATA}).");
        using var reader = new StreamReader(stream, Encoding.UTF8);
        var prototypes = new Dictionary<int, string>();
        while (reader.ReadLine() is { } line)
        {
            if (line.Length == 0 || line[0] == '#')
                continue;
            var parts = line.Split(';');
            var target = new StringBuilder();
            foreach (var code in parts[1].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                target.Append(char.ConvertFromUtf32(int.Parse(code, NumberStyles.HexNumber, CultureInfo.InvariantCulture)));
            prototypes[int.Parse(parts[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture)] = target.ToString();
        }
        return prototypes;
    }
}
