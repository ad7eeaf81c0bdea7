/*
 * Reads a query's field list into records. ParseList cuts the text at its top-level commas and
 * hands each trimmed part to Parse, which splits the name from its modifiers. One bad part makes
 * the whole result null, so a caller never gets a half-read list. IntModifier reads a modifier's
 * text as a number afterwards.
 */
using System.Globalization;

namespace Quorrin.Services.Social;

/// <summary>One requested field of a Graph query with its modifiers: "picture.height(128)" is picture with height = 128.</summary>
internal sealed record GraphField(string Name, IReadOnlyDictionary<string, string> Modifiers)
{
    /// <summary>Splits "id,name,picture.height(128)" at the commas outside parentheses; null for a malformed list.</summary>
    public static IReadOnlyList<GraphField>? ParseList(string? fields)
    {
        if (string.IsNullOrWhiteSpace(fields))
            return [new GraphField("id", new Dictionary<string, string>()), new GraphField("name", new Dictionary<string, string>())];
        var parts = new List<string>();
        var depth = 0;
        var start = 0;
        for (var i = 0; i < fields.Length; i++)
        {
            // Commas inside parentheses do not cut: "picture.size(1,2),id" gives two parts,
            // "picture.size(1,2)" and "id".
            depth += fields[i] switch { '(' => 1, ')' => -1, _ => 0 };
            if (depth < 0)
                return null;
            if (fields[i] == ',' && depth == 0)
            {
                parts.Add(fields[start..i]);
                start = i + 1;
            }
        }
        if (depth != 0)
            return null;
        // The last part has no comma after it. After a trailing comma it is empty, and Parse
        // refuses it.
        parts.Add(fields[start..]);
        var parsed = new List<GraphField>();
        foreach (var part in parts)
        {
            if (Parse(part.Trim()) is not { } field)
                return null;
            parsed.Add(field);
        }
        return parsed;
    }

    /// <summary>
    /// Takes digits only: a sign, a space, empty text or an int overflow gives null, just like a
    /// missing modifier.
    /// </summary>
    public int? IntModifier(string name)
        => Modifiers.TryGetValue(name, out var text) && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : null;

    private static GraphField? Parse(string text)
    {
        var pieces = text.Split('.');
        if (pieces[0].Length == 0 || !pieces[0].All(c => char.IsAsciiLetterLower(c) || c == '_'))
            return null;
        var modifiers = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var modifier in pieces.Skip(1))
        {
            var open = modifier.IndexOf('(');
            // -1 means no parenthesis and 0 means no modifier name; both are malformed.
            if (open <= 0 || !modifier.EndsWith(')'))
                return null;
            // For "height(128)" open is 6, so the key is "height" and the value "128". A repeated
            // modifier keeps its last value.
            modifiers[modifier[..open]] = modifier[(open + 1)..^1];
        }
        return new GraphField(pieces[0], modifiers);
    }
}
