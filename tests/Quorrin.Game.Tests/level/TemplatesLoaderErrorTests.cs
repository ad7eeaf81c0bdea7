/*
 * Feeds faulty template, art and index texts to the template code and checks the file, field path
 * and problem it reports. TableResources serves texts and sprites from memory in place of the
 * assets folder. The theory calls TemplateFile.Read directly, with art parsed once into a static
 * field, and expects a TemplateError. The two facts go through TemplateCatalog.Load, where a fault
 * ends up as an error line in the log instead of an exception.
 */
using Quorrin.Engine;
using Quorrin.Game.Level.Templates.Data;

namespace Quorrin.Game.Tests.Level;

public class TemplatesLoaderErrorTests
{
    /// <summary>
    /// Serves only as the name to be reported: the theory passes the text itself, and the shared
    /// resources hold no text under this path.
    /// </summary>
    private const string FILE = "HardObstacles_1/gauntlet.json";

    /// <summary>Texts and pictures by path, as the assets folder would serve them.</summary>
    private sealed class TableResources : IResources
    {
        public readonly Dictionary<string, string> Texts = new();
        /// <summary>
        /// A path outside this set, such as Sprites/Obstacles/girder, loads as null, which the
        /// unknown-sprite row depends on.
        /// </summary>
        public readonly HashSet<string> Sprites = ["Sprites/Obstacles/bar", "Sprites/Astronaut", "Sprites/AstronautGlow"];

        public Sprite? LoadSprite(string path) => Sprites.Contains(path) ? new Sprite(path, 8, 8) : null;
        /// <summary>
        /// An absent path gives null and does not throw; the index entry without a text relies on
        /// this.
        /// </summary>
        public TextAsset? LoadText(string path) => Texts.TryGetValue(path, out var text) ? new TextAsset(path, text) : null;
        public AudioClip? LoadClip(string path) => null;
    }

    /// <summary>
    /// The bar brings both a sprite and shapes, so a part naming it is complete and a row can add a
    /// single fault to it.
    /// </summary>
    private const string ART = """
        {
          "bar": { "sprite": { "path": "Sprites/Obstacles/bar", "size": [20, 2.5] }, "shapes": [{ "box": [19, 1.6] }] },
          "astronaut": { "sprite": { "path": "Sprites/Astronaut", "size": [3.5, 3.5] }, "shapes": [{ "circle": 2 }] },
          "astronaut_glow": { "sprite": { "path": "Sprites/AstronautGlow", "size": [6, 6] } }
        }
        """;

    private static readonly TableResources _resources = new();
    /// <summary>
    /// Must stay below _resources: static fields are initialised in textual order, and Read would
    /// otherwise be handed null.
    /// </summary>
    private static readonly ArtLibrary _art = ArtLibrary.Read(ART, _resources);

    /// <summary>
    /// Each row holds the template text, the expected field path and a fragment of the problem.
    /// Indices count from 0, so a fault in the third part is at parts[2]. Text that is not JSON has
    /// no field path, and the line takes its place. The triangle (0,0), (0,1), (1,0) is convex but
    /// runs clockwise, which is enough to have it refused.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { """{ "parts": [{ "art": "bar" }, { "art": "bar" }, { "art": "bar", "motion": { "rotationSpeed": "fast" } }] }""", "parts[2].motion.rotationSpeed", "not a number" },
        { """{ "parts": [{ "art": "bar", "motion": { "rotationSped": 90 } }] }""", "parts[0].motion.rotationSped", "unknown field" },
        { """{ "parts": [{ "art": "bar", "colour": "#ff0000" }] }""", "parts[0].colour", "unknown field" },
        { """{ "parts": [{ "art": "girder" }] }""", "parts[0].art", "no art named 'girder'" },
        { """{ "parts": [{ "art": "bar", "sprite": { "path": "Sprites/Obstacles/girder" } }] }""", "parts[0].sprite.path", "no such sprite 'Sprites/Obstacles/girder'" },
        { """{ "parts": [{ "art": "bar", "sprite": { "tint": "red" } }] }""", "parts[0].sprite.tint", "not a colour" },
        { """{ "parts": [{ "sprite": { "path": "Sprites/Obstacles/bar", "size": [4, 4] } }] }""", "parts[0].shapes", "missing" },
        { """{ "parts": [{ "shapes": [{ "circle": 1 }] }] }""", "parts[0].sprite", "missing" },
        { """{ "parts": [{ "art": "bar", "shapes": [{ "circle": 1, "box": [1, 1] }] }] }""", "parts[0].shapes[0]", "needs exactly one of" },
        { """{ "parts": [{ "art": "bar", "shapes": [{ "circle": -1 }] }] }""", "parts[0].shapes[0].circle", "not greater than 0" },
        { """{ "parts": [{ "art": "bar", "shapes": [{ "polygon": [[0, 0], [1, 0]] }] }] }""", "parts[0].shapes[0].polygon", "needs 3 to 8 points" },
        { """{ "parts": [{ "art": "bar", "shapes": [{ "polygon": [[0, 0], [0, 1], [1, 0]] }] }] }""", "parts[0].shapes[0].polygon", "not convex and counter-clockwise" },
        { """{ "parts": [{ "art": "bar", "at": [1, 2, 3] }] }""", "parts[0].at", "not a pair [x, y]" },
        { """{ "parts": [{ "art": "bar", "scale": [1, 0] }] }""", "parts[0].scale", "zero on an axis" },
        { """{ "parts": [{ "type": "ghost" }] }""", "parts[0].type", "'ghost' is not one of obstacle, astronaut, group, decor" },
        { """{ "parts": [{ "type": "group", "parts": [{ "art": "bar" }, { "type": "astronaut", "at": "top" }] }] }""", "parts[0].parts[1].at", "not a list" },
        { """{ "parts": [{ "type": "group", "shapes": [{ "circle": 1 }] }] }""", "parts[0].shapes", "touches nothing" },
        { """{ "parts": [] }""", "parts", "empty" },
        { """{ "pieces": [] }""", "pieces", "unknown field" },
        { """{ "parts": [{ "art": "bar" }, ] """, "line 1", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_template_names_its_file_and_field(string text, string field, string problem)
    {
        // Assert.Throws accepts exactly this type, so a JSON parser's own exception escaping from
        // Read would fail the last row.
        var error = Assert.Throws<TemplateError>(() => TemplateFile.Read(FILE, text, _art, _resources));
        Assert.Equal(FILE, error.File);
        Assert.Equal(field, error.Field);
        // The problem is matched by a fragment, so its wording may grow; file and field must match
        // exactly.
        Assert.Contains(problem, error.Problem);
        Assert.StartsWith($"{FILE}: {field}: ", error.Message);
    }

    [Fact]
    public void The_loader_skips_a_broken_template_with_an_error_line_and_keeps_the_rest()
    {
        var resources = new TableResources();
        resources.Texts["Data/Templates/art"] = ART;
        // Three entries with three outcomes: good loads, gauntlet has a bad field, and missing has
        // no text at all. The index gives bare names, while the error lines show them with .json.
        resources.Texts["Data/Templates/pools"] = """{ "HardObstacles_1": ["good", "gauntlet", "missing"] }""";
        resources.Texts["Data/Templates/HardObstacles_1/good"] = """{ "parts": [{ "art": "bar" }, { "type": "astronaut", "at": [0, 10] }] }""";
        resources.Texts["Data/Templates/HardObstacles_1/gauntlet"] = """{ "parts": [{ "art": "bar", "motion": { "rotationSpeed": "fast" } }] }""";
        var log = new MemoryLog();

        var loaded = TemplateCatalog.Load(resources, log);

        Assert.Equal(["good"], loaded.Select(t => t.Definition.Name));
        // The lines must come in index order. A template without a text has no field to blame, so
        // (file) stands in the field's place.
        Assert.Equal(
            [
                "Obstacle template skipped: HardObstacles_1/gauntlet.json: parts[0].motion.rotationSpeed: not a number",
                "Obstacle template skipped: HardObstacles_1/missing.json: (file): not found in Data/Templates",
            ],
            log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
    }

    [Fact]
    public void A_broken_art_file_skips_every_template_with_one_error_line()
    {
        var resources = new TableResources();
        // The bar's size is left out, which makes the whole art file unusable. The index names
        // good without any text for it, yet only the art fault may be reported, so no second line
        // for good is allowed.
        resources.Texts["Data/Templates/art"] = """{ "bar": { "sprite": { "path": "Sprites/Obstacles/bar" } } }""";
        resources.Texts["Data/Templates/pools"] = """{ "HardObstacles_1": ["good"] }""";
        var log = new MemoryLog();

        Assert.Empty(TemplateCatalog.Load(resources, log));
        var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal("Obstacle template skipped: all of them, art.json: bar.sprite.size: missing", line.Message);
    }
}
