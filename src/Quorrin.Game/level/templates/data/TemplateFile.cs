/*
 * Turns the JSON text of one template into a tree of part definitions and stops at the first
 * problem with a TemplateError. Read parses the text, then hands each entry of "parts" to Part,
 * which settles its type, art, sprite and shapes, checks that they fit together, and calls itself
 * for nested parts. Each value travels as a JsonField, from which the errors about fields are
 * made. Nothing is kept between calls; the only static members are the parser options and two
 * lists of field names.
 */
using System.Numerics;
using System.Text.Json;
using Quorrin.Engine;

namespace Quorrin.Game.Level.Templates.Data;

/// <summary>Reads one template file ("HardObstacles_1/gauntlet.json") into a <see cref="TemplateDefinition"/>.</summary>
public static class TemplateFile
{
    private static readonly JsonDocumentOptions _options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Holds each name that Part and ArtOf look up, so a field added there belongs here too.
    /// </summary>
    private static readonly string[] _partFields = ["name", "type", "art", "sprite", "shapes", "at", "rotation", "scale", "motion", "parts"];

    /// <summary>
    /// The order is a contract: Motion picks these names by index and passes the values by position
    /// to MotionDefinition, so swapping two entries would swap two values without an error.
    /// </summary>
    private static readonly string[] _motionFields =
    [
        nameof(ObstacleMovement.scaleSizeValue), nameof(ObstacleMovement.scaleChangeSpeedX), nameof(ObstacleMovement.scaleChangeSpeedY),
        nameof(ObstacleMovement.rotationSpeed), nameof(ObstacleMovement.angleForSideMove), nameof(ObstacleMovement.sideMoveDistance),
        nameof(ObstacleMovement.sideMoveSpeed), nameof(ObstacleMovement.angleForUpDownMove), nameof(ObstacleMovement.upDownMoveDistance),
        nameof(ObstacleMovement.upDownMoveSpeed),
    ];

    /// <summary>The template in <paramref name="text"/>; <paramref name="file"/> names it in errors and gives its name.</summary>
    /// <exception cref="TemplateError">The first problem found, with its field.</exception>
    public static TemplateDefinition Read(string file, string text, ArtLibrary art, IResources resources)
    {
        var root = Parse(file, text).Object("parts");
        // ToList reads the parts here; left lazy, a bad part would throw only when someone
        // enumerated the result.
        var parts = root.Get("parts").Items().Select(p => Part(p, art, resources)).ToList();
        if (parts.Count == 0)
            throw root.Get("parts").Error("empty: a template needs at least one part");
        // The folder is dropped: "HardObstacles_1/gauntlet.json" becomes "gauntlet".
        return new TemplateDefinition(System.IO.Path.GetFileNameWithoutExtension(file), parts);
    }

    internal static JsonField Parse(string file, string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, _options);
            // The document is disposed on return, so the root is cloned to stay readable
            // afterwards.
            return new JsonField(file, "", document.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new TemplateError(file, $"line {(e.LineNumber ?? 0) + 1}", "not valid JSON: " + FirstSentence(e.Message));
        }
    }

    private static PartDefinition Part(JsonField field, ArtLibrary art, IResources resources)
    {
        field.Object(_partFields);
        var type = field.Optional("type") is { } t ? TypeOf(t) : PartType.Obstacle;
        var preset = ArtOf(field, type, art);

        var sprite = field.Optional("sprite") is { } s ? DefinitionReader.Sprite(s, preset?.Sprite, resources) : preset?.Sprite;
        // Shapes written in the part replace those of the art entirely; the two lists are not
        // merged.
        var shapes = field.Optional("shapes") is { } list ? DefinitionReader.Shapes(list) : preset?.Shapes ?? [];
        // The checks see the values after the art has been applied, so art alone can satisfy an
        // obstacle. Order decides the message: an obstacle lacking both sprite and shapes is told
        // about the sprite. An astronaut may lack a sprite.
        switch (type)
        {
            case PartType.Obstacle when sprite is null:
                throw field.Child("sprite", default).Error("missing: an obstacle is drawn (give art or sprite)");
            case PartType.Obstacle or PartType.Astronaut when shapes.Count == 0:
                throw field.Child("shapes", default).Error($"missing: {(type == PartType.Obstacle ? "an obstacle" : "an astronaut")} needs a shape to touch");
            case PartType.Decor when sprite is null:
                throw field.Child("sprite", default).Error("missing: a decor part is only a picture");
            case PartType.Decor or PartType.Group when shapes.Count > 0:
                throw field.Get("shapes").Error($"a {(type == PartType.Decor ? "decor" : "group")} part touches nothing; make it an obstacle");
            case PartType.Group when sprite is not null:
                throw field.Get("sprite").Error("a group part is not drawn; make it a decor or an obstacle");
        }

        // With art "saw" and no name the part is called "saw"; with neither, it takes its type,
        // such as "Obstacle".
        var name = field.Optional("name")?.Text() ?? field.Optional("art")?.Text() ?? type.ToString();
        var at = field.Optional("at")?.Vector() ?? Vector2.Zero;
        var rotation = field.Optional("rotation")?.Number() ?? 0;
        var scale = field.Optional("scale") is { } sc ? ScaleOf(sc) : Vector2.One;
        var motion = field.Optional("motion") is { } m ? Motion(m) : null;
        // Nested parts pass through the same checks, whatever the type of their parent.
        var children = field.Optional("parts") is { } c ? c.Items().Select(p => Part(p, art, resources)).ToList() : [];
        return new PartDefinition(name, type, at, rotation, scale, sprite, shapes, motion, children);
    }

    /// <summary>
    /// Matching is exact, so "Obstacle" with a capital is refused.
    /// </summary>
    private static PartType TypeOf(JsonField field) => field.Text() switch
    {
        "obstacle" => PartType.Obstacle,
        "astronaut" => PartType.Astronaut,
        "group" => PartType.Group,
        "decor" => PartType.Decor,
        var other => throw field.Error($"'{other}' is not one of obstacle, astronaut, group, decor"),
    };

    private static ArtDefinition? ArtOf(JsonField part, PartType type, ArtLibrary art)
    {
        // Only an astronaut has default art. If the library lacks it the result is null, and Part
        // then requires the shapes from the template itself.
        if (part.Optional("art") is not { } field)
            return type == PartType.Astronaut ? art.Find(ArtLibrary.ASTRONAUT) : null;
        var name = field.Text();
        return art.Find(name) ?? throw field.Error($"no art named '{name}' in {ArtLibrary.FILE}");
    }

    /// <summary>One number for both axes, or [x, y]; never zero, which would flatten the part for good.</summary>
    private static Vector2 ScaleOf(JsonField field)
    {
        // A plain 2 becomes (2, 2).
        var scale = field.Value.ValueKind == System.Text.Json.JsonValueKind.Number ? new Vector2(field.Number()) : field.Vector();
        return scale.X != 0 && scale.Y != 0 ? scale : throw field.Error("zero on an axis");
    }

    private static MotionDefinition Motion(JsonField field)
    {
        field.Object(_motionFields);
        // An omitted motion field counts as 0.
        float F(string name) => field.Optional(name)?.Number() ?? 0f;
        return new MotionDefinition(
            F(_motionFields[0]), F(_motionFields[1]), F(_motionFields[2]), F(_motionFields[3]), F(_motionFields[4]),
            F(_motionFields[5]), F(_motionFields[6]), F(_motionFields[7]), F(_motionFields[8]), F(_motionFields[9]));
    }

    private static string FirstSentence(string message)
    {
        // Cuts at the " Path:" marker, not at the first full stop: "Bad value. Path: $" gives "Bad
        // value". A message without the marker is returned whole.
        var end = message.IndexOf(" Path:", StringComparison.Ordinal);
        return end > 0 ? message[..end].TrimEnd('.', ' ') : message;
    }
}
