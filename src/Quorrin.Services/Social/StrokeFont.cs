using System.Globalization;
using System.Numerics;
using System.Text;

namespace Quorrin.Services.Social;

/// <summary>
/// Capital letters and digits as strokes on a 4 × 6 grid (y down), drawn as round-capped lines: enough
/// for the initials on a generated profile picture, with no font file to ship.
/// </summary>
internal static class StrokeFont
{
    public const float GRID_WIDTH = 4f;
    public const float GRID_HEIGHT = 6f;

    private const string O = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0";
    private const string P = "0,6 0,0 3,0 4,1 4,2 3,3 0,3";

    private static readonly Dictionary<char, (Vector2 A, Vector2 B)[]> _glyphs = new()
    {
        ['A'] = Parse("0,6 2,0 4,6|0.7,4 3.3,4"),
        ['B'] = Parse("0,0 0,6 3,6 4,5 4,4 3,3 0,3|0,0 3,0 3.8,0.8 3.8,2.2 3,3"),
        ['C'] = Parse("4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5"),
        ['D'] = Parse("0,0 0,6 2.5,6 4,4.5 4,1.5 2.5,0 0,0"),
        ['E'] = Parse("4,0 0,0 0,6 4,6|0,3 3,3"),
        ['F'] = Parse("4,0 0,0 0,6|0,3 3,3"),
        ['G'] = Parse("4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.5 2.5,3.5"),
        ['H'] = Parse("0,0 0,6|4,0 4,6|0,3 4,3"),
        ['I'] = Parse("2,0 2,6|1,0 3,0|1,6 3,6"),
        ['J'] = Parse("4,0 4,5 3,6 1,6 0,5"),
        ['K'] = Parse("0,0 0,6|4,0 0,3.5|1.3,2.6 4,6"),
        ['L'] = Parse("0,0 0,6 4,6"),
        ['M'] = Parse("0,6 0,0 2,3.5 4,0 4,6"),
        ['N'] = Parse("0,6 0,0 4,6 4,0"),
        ['O'] = Parse(O),
        ['P'] = Parse(P),
        ['Q'] = Parse(O + "|2.5,4.5 4,6"),
        ['R'] = Parse(P + "|2,3 4,6"),
        ['S'] = Parse("4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5"),
        ['T'] = Parse("0,0 4,0|2,0 2,6"),
        ['U'] = Parse("0,0 0,5 1,6 3,6 4,5 4,0"),
        ['V'] = Parse("0,0 2,6 4,0"),
        ['W'] = Parse("0,0 1,6 2,2.5 3,6 4,0"),
        ['X'] = Parse("0,0 4,6|4,0 0,6"),
        ['Y'] = Parse("0,0 2,3 4,0|2,3 2,6"),
        ['Z'] = Parse("0,0 4,0 0,6 4,6"),
        ['0'] = Parse(O + "|3.5,0.5 0.5,5.5"),
        ['1'] = Parse("1,1 2,0 2,6|1,6 3,6"),
        ['2'] = Parse("0,1 1,0 3,0 4,1 4,2 0,6 4,6"),
        ['3'] = Parse("0,1 1,0 3,0 4,1 4,2 3,3 1.5,3|3,3 4,4 4,5 3,6 1,6 0,5"),
        ['4'] = Parse("3,6 3,0 0,4 4,4"),
        ['5'] = Parse("4,0 0,0 0,3 3,3 4,4 4,5 3,6 0,6"),
        ['6'] = Parse("3.5,0 1,0 0,1 0,5 1,6 3,6 4,5 4,4 3,3 0,3"),
        ['7'] = Parse("0,0 4,0 1.5,6"),
        ['8'] = Parse("1,3 0,2 0,1 1,0 3,0 4,1 4,2 3,3 1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3"),
        ['9'] = Parse("4,3 1,3 0,2 0,1 1,0 3,0 4,1 4,5 3,6 0.5,6"),
    };

    /// <summary>The segments of a character on the grid, or null when the font has no such character.</summary>
    public static (Vector2 A, Vector2 B)[]? Segments(char c) => _glyphs.GetValueOrDefault(c);

    /// <summary>
    /// Up to two initials the font can draw: the first letters of the first and the last word, accents
    /// removed ("Émile Zola" gives "EZ"). Empty when the name has none.
    /// </summary>
    public static string Initials(string name)
    {
        var drawable = new List<char>();
        foreach (var word in name.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var first = BaseLetter(word[0]);
            if (_glyphs.ContainsKey(first))
                drawable.Add(first);
        }
        return drawable.Count switch
        {
            0 => "",
            1 => drawable[0].ToString(),
            _ => string.Concat(drawable[0], drawable[^1]),
        };
    }

    private static char BaseLetter(char c)
    {
        var decomposed = c.ToString().Normalize(NormalizationForm.FormD);
        return char.ToUpperInvariant(decomposed[0]);
    }

    private static (Vector2, Vector2)[] Parse(string strokes)
    {
        var segments = new List<(Vector2, Vector2)>();
        foreach (var stroke in strokes.Split('|'))
        {
            var points = stroke.Split(' ').Select(p =>
            {
                var xy = p.Split(',');
                return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
            }).ToArray();
            for (var i = 1; i < points.Length; i++)
                segments.Add((points[i - 1], points[i]));
        }
        return segments.ToArray();
    }
}
