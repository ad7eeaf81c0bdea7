using System.Text.Json;

namespace Quorrin.AssetGen.Output;

/// <summary>manifest.json: for each sprite path its pixel size, suggested world size, and where useful a
/// nine-patch border and a note, so the renderer and the level designer need not guess.</summary>
public static class Manifest
{
    public const string FileName = "manifest.json";

    public static byte[] Build(IEnumerable<Sprite> sprites)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var s in sprites.OrderBy(s => s.Path, StringComparer.Ordinal))
            {
                w.WriteStartObject(s.Path);
                w.WriteStartArray("px");
                w.WriteNumberValue(s.Image.Width);
                w.WriteNumberValue(s.Image.Height);
                w.WriteEndArray();
                w.WriteStartArray("world");
                w.WriteNumberValue(MathF.Round(s.WorldWidth, 2));
                w.WriteNumberValue(MathF.Round(s.WorldHeight, 2));
                w.WriteEndArray();
                if (s.Slice is int slice) w.WriteNumber("slice", slice);
                if (s.Note is not null) w.WriteString("note", s.Note);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        ms.Write("\n"u8);
        return ms.ToArray();
    }

    public sealed record Entry(string Path, int Width, int Height);

    public static List<Entry> Read(byte[] json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject()
            .Select(p => new Entry(p.Name, p.Value.GetProperty("px")[0].GetInt32(), p.Value.GetProperty("px")[1].GetInt32()))
            .ToList();
    }
}
