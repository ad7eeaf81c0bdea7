using System.Text.Json;
using Quorrin.Engine;

namespace Quorrin.Game.Level.Templates.Data;

/// <summary>
/// The art presets of "Data/Templates/art.json": each obstacle picture once, with the collision shapes
/// that match what it draws, so templates name a picture instead of repeating its outline.
/// </summary>
public sealed class ArtLibrary
{
    public const string FILE = "art.json";
    public const string ASTRONAUT = "astronaut";
    public const string ASTRONAUT_GLOW = "astronaut_glow";

    private readonly Dictionary<string, ArtDefinition> _art;

    private ArtLibrary(Dictionary<string, ArtDefinition> art) => _art = art;

    public ArtDefinition? Find(string name) => _art.GetValueOrDefault(name);

    /// <exception cref="TemplateError">The file is missing or one of its entries is unusable.</exception>
    public static ArtLibrary Read(string text, IResources resources)
    {
        var root = TemplateFile.Parse(FILE, text);
        if (root.Value.ValueKind != JsonValueKind.Object)
            throw root.Error("not an object");
        var art = new Dictionary<string, ArtDefinition>(StringComparer.Ordinal);
        foreach (var property in root.Value.EnumerateObject())
        {
            var entry = root.Child(property.Name, property.Value).Object("sprite", "shapes");
            var sprite = entry.Optional("sprite") is { } s ? DefinitionReader.Sprite(s, null, resources) : null;
            var shapes = entry.Optional("shapes") is { } list ? DefinitionReader.Shapes(list) : [];
            art[property.Name] = new ArtDefinition(sprite, shapes);
        }
        foreach (var needed in (ReadOnlySpan<string>)[ASTRONAUT, ASTRONAUT_GLOW])
            if (!art.TryGetValue(needed, out var definition) || definition.Sprite is null)
                throw root.Child(needed, default).Error("missing: astronauts are drawn with it");
        if (art[ASTRONAUT].Shapes.Count == 0)
            throw root.Child(ASTRONAUT, default).Child("shapes", default).Error("missing: the pickup needs a shape");
        return new ArtLibrary(art);
    }
}
