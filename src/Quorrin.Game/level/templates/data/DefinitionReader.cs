/*
 * Turns the JSON for pictures and collision shapes into definition records, checking field names
 * and values on the way. A picture is settled field by field, each falling back to a preset and
 * then to a default or an error. A shape list is read entry by entry, and each entry must name a
 * single kind of outline. The first problem throws a TemplateError carrying the path of the field,
 * so callers get a complete result or none.
 */
using System.Numerics;
using Quorrin.Engine;

namespace Quorrin.Game.Level.Templates.Data;

/// <summary>Reads the pieces that template files and the art presets share: pictures and shapes.</summary>
internal static class DefinitionReader
{
    public const int DEFAULT_ORDER = 10;

    /// <summary>A picture; fields left out come from <paramref name="preset"/>, or their defaults.</summary>
    public static SpriteDefinition Sprite(JsonField field, SpriteDefinition? preset, IResources resources)
    {
        field.Object("path", "size", "order", "tint");
        // The preset is the starting point and an own path replaces only the image; size, order
        // and tint are still taken from the preset unless given here.
        Sprite? sprite = preset?.Sprite;
        if (field.Optional("path") is { } pathField)
        {
            var path = pathField.Text();
            sprite = resources.LoadSprite(path) ?? throw pathField.Error($"no such sprite '{path}'");
        }
        if (sprite is null)
            throw field.Get("path").Error("missing");
        var size = field.Optional("size")?.PositiveVector() ?? preset?.Size ?? throw field.Get("size").Error("missing");
        var order = field.Optional("order")?.Integer() ?? preset?.Order ?? DEFAULT_ORDER;
        var tint = field.Optional("tint")?.Colour() ?? preset?.Tint ?? Color.White;
        return new SpriteDefinition(sprite, size, order, tint);
    }

    public static List<ShapeDefinition> Shapes(JsonField field) => field.Items().Select(Shape).ToList();

    private static ShapeDefinition Shape(JsonField field)
    {
        field.Object("circle", "box", "polygon", "offset");
        var offset = field.Optional("offset")?.Vector() ?? Vector2.Zero;
        // Counting the kinds that are present rejects both an empty shape and one that mixes, say,
        // circle and box, so the switch below can treat its last arm as polygon.
        var kinds = new[] { "circle", "box", "polygon" }.Where(field.Has).ToList();
        if (kinds.Count != 1)
            throw field.Error("needs exactly one of circle (radius), box ([width, height]) or polygon ([[x, y], ...])");
        return kinds[0] switch
        {
            "circle" => new CircleShape(field.Get("circle").Positive(), offset),
            "box" => new BoxShape(field.Get("box").PositiveVector(), offset),
            _ => new PolygonShape(Polygon(field.Get("polygon")), offset),
        };
    }

    private static Vector2[] Polygon(JsonField field)
    {
        var points = field.Items().Select(p => p.Vector()).ToArray();
        if (points.Length is < 3 or > 8)
            throw field.Error("needs 3 to 8 points");
        // The engine's overlap test needs a convex outline, turning left at every corner.
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            var c = points[(i + 2) % points.Length];
            // Cross product of the edges a-b and b-c, positive for a left turn. For (0,0), (1,0),
            // (1,1) it is 1*1 - 0*0 = 1. Zero means three points in line or a repeated point, and
            // is refused too.
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (cross <= 0)
                throw field.Error("not convex and counter-clockwise");
        }
        return points;
    }
}
