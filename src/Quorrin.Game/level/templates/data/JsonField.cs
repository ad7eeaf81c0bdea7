/*
 * Wraps a JSON element so that reading it either yields a checked value or throws a TemplateError
 * naming its place. Child, Get, Optional and Items step down and extend the path, while the typed
 * readers check the kind of the value before converting it. Callers run Object first on a value
 * with fields, because the lookups by name need a JSON object and throw a different exception
 * otherwise.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quorrin.Engine;

namespace Quorrin.Game.Level.Templates.Data;

/// <summary>
/// A value of a template file with the path that leads to it, so every complaint can name the file
/// and the field. Objects are checked for unknown fields: a misspelt setting must not be dropped quietly.
/// </summary>
internal readonly struct JsonField
{
    private readonly string _file;

    public JsonField(string file, string path, JsonElement value)
    {
        _file = file;
        Path = path;
        Value = value;
    }

    public string Path { get; }
    public JsonElement Value { get; }

    public TemplateError Error(string problem) => new(_file, Path, problem);

    /// <summary>
    /// The root has an empty path, so its children start without a dot: "parts", then
    /// "parts[2].motion". Callers may pass a default value when they only want the path for an
    /// error about an absent field.
    /// </summary>
    public JsonField Child(string name, JsonElement value) => new(_file, Path.Length == 0 ? name : Path + "." + name, value);

    /// <summary>This value as an object whose field names are all among <paramref name="known"/>.</summary>
    public JsonField Object(params string[] known)
    {
        if (Value.ValueKind != JsonValueKind.Object)
            throw Error("not an object");
        foreach (var property in Value.EnumerateObject())
            if (Array.IndexOf(known, property.Name) < 0)
                throw Child(property.Name, property.Value).Error($"unknown field (known: {string.Join(", ", known)})");
        return this;
    }

    public bool Has(string name) => Value.TryGetProperty(name, out _);

    public JsonField Get(string name)
        => Value.TryGetProperty(name, out var v) ? Child(name, v) : throw Child(name, default).Error("missing");

    /// <summary>
    /// Null means the field is absent. A field written as JSON null is present, and the typed
    /// reader called on it then complains.
    /// </summary>
    public JsonField? Optional(string name) => Value.TryGetProperty(name, out var v) ? Child(name, v) : null;

    /// <summary>
    /// Runs lazily: the "not a list" check happens when the sequence is enumerated, not when this
    /// is called, so callers finish with ToList or ToArray.
    /// </summary>
    public IEnumerable<JsonField> Items()
    {
        if (Value.ValueKind != JsonValueKind.Array)
            throw Error("not a list");
        var i = 0;
        foreach (var item in Value.EnumerateArray())
            yield return new JsonField(_file, $"{Path}[{i++}]", item);
    }

    public float Number()
    {
        // The finite check matters because a number too large for a float, such as 1e999, can be
        // parsed as infinity.
        if (Value.ValueKind != JsonValueKind.Number || !Value.TryGetSingle(out var f) || !float.IsFinite(f))
            throw Error("not a number");
        return f;
    }

    public int Integer()
    {
        if (Value.ValueKind != JsonValueKind.Number || !Value.TryGetInt32(out var i))
            throw Error("not a whole number");
        return i;
    }

    public string Text()
    {
        // An empty string is refused like a wrong kind, so callers never receive a blank name or
        // path.
        if (Value.ValueKind != JsonValueKind.String || Value.GetString() is not { Length: > 0 } s)
            throw Error("not a text");
        return s;
    }

    /// <summary>A pair [x, y].</summary>
    public Vector2 Vector()
    {
        var items = Items().ToList();
        if (items.Count != 2)
            throw Error("not a pair [x, y]");
        return new Vector2(items[0].Number(), items[1].Number());
    }

    /// <summary>A number that is greater than zero.</summary>
    public float Positive()
    {
        var f = Number();
        return f > 0 ? f : throw Error("not greater than 0");
    }

    public Vector2 PositiveVector()
    {
        var v = Vector();
        return v.X > 0 && v.Y > 0 ? v : throw Error("not greater than 0 on both axes");
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA".</summary>
    public Color Colour()
    {
        var s = Text();
        if (s is not ({ Length: 7 } or { Length: 9 }) || s[0] != '#'
            || !uint.TryParse(s.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var hex))
            throw Error("not a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        // Eight digits carry alpha in the lowest byte: "#FF000080" parses to 0xFF000080, the shift
        // leaves the colour 0xFF0000 and the cast keeps alpha 0x80.
        return s.Length == 7 ? Color.Hex(hex) : Color.Hex(hex >> 8, (byte)hex);
    }
}
