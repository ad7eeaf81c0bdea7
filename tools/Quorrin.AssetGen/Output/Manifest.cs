using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quorrin.AssetGen.Output;

/// <summary>manifest.json: for each sprite path its pixel size, suggested world size, and where useful a
/// nine-patch border and a note, so the renderer and the level designer need not guess.</summary>
public static class Manifest
{
    public const string FILE_NAME = "manifest.json";

    private static readonly JsonSerializerOptions _plain = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>One line per sprite, sorted by path, so diffs of the manifest stay readable.</summary>
    public static byte[] Build(IEnumerable<Sprite> sprites)
    {
        static string Num(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
        var lines = sprites.OrderBy(s => s.Path, StringComparer.Ordinal).Select(s =>
        {
            var fields = new List<string>
            {
                $"\"px\": [{s.Image.Width}, {s.Image.Height}]",
                $"\"world\": [{Num(s.WorldWidth)}, {Num(s.WorldHeight)}]",
            };
            if (s.Slice is int slice) fields.Add($"\"slice\": {slice}");
            if (s.Tiles is not null) fields.Add($"\"tiles\": {JsonSerializer.Serialize(s.Tiles, _plain)}");
            if (s.Note is not null) fields.Add($"\"note\": {JsonSerializer.Serialize(s.Note, _plain)}");
            return $"  {JsonSerializer.Serialize(s.Path, _plain)}: {{{string.Join(", ", fields)}}}";
        });
        return Encoding.UTF8.GetBytes("{\n" + string.Join(",\n", lines) + "\n}\n");
    }

    public sealed record Entry(string Path, int Width, int Height, bool Tiles);

    public static List<Entry> Read(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject()
            .Select(p => new Entry(p.Name, p.Value.GetProperty("px")[0].GetInt32(), p.Value.GetProperty("px")[1].GetInt32(), p.Value.TryGetProperty("tiles", out _)))
            .ToList();
    }
}
