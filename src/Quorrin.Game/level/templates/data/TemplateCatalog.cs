using Quorrin.Engine;

namespace Quorrin.Game.Level.Templates.Data;

/// <summary>A template read from its file and made into a prefab, with the pool it belongs to.</summary>
public sealed record LoadedTemplate(string Pool, string File, TemplateDefinition Definition, Prefab Prefab);

/// <summary>
/// Loads the obstacle templates of the seven pools from "Data/Templates": "pools.json" lists each
/// pool's files, "art.json" holds the art presets, and each template is "&lt;Pool&gt;/&lt;name&gt;.json".
/// A file that cannot be used is skipped with an error line naming the file and the field; the
/// others still load, so one bad edit never stops the game.
/// </summary>
public static class TemplateCatalog
{
    public const string FOLDER = "Data/Templates";
    public const string INDEX = "pools.json";
    public const string SKIPPED = "Obstacle template skipped: ";

    public static readonly string[] Pools =
    [
        nameof(ObstacleManager.EasyObstacles_0), nameof(ObstacleManager.EasyObstacles_1), nameof(ObstacleManager.EasyObstacles_2),
        nameof(ObstacleManager.EasyObstacles_3), nameof(ObstacleManager.NormalObstacles_1), nameof(ObstacleManager.NormalObstacles_2),
        nameof(ObstacleManager.HardObstacles_1),
    ];

    /// <summary>Every template that loaded, pool by pool in the index's order.</summary>
    public static List<LoadedTemplate> Load(IResources resources, ILog log)
    {
        var loaded = new List<LoadedTemplate>();
        ArtLibrary art;
        Dictionary<string, List<string>> index;
        try
        {
            art = ArtLibrary.Read(Text(resources, ArtLibrary.FILE), resources);
            index = Index(Text(resources, INDEX));
        }
        catch (TemplateError e)
        {
            log.Error(SKIPPED + "all of them, " + e.Message);
            return loaded;
        }
        foreach (var pool in Pools)
        {
            foreach (var name in index[pool])
            {
                var file = $"{pool}/{name}.json";
                try
                {
                    var definition = TemplateFile.Read(file, Text(resources, file), art, resources);
                    loaded.Add(new LoadedTemplate(pool, file, definition, TemplateBuilder.Build(definition, art)));
                }
                catch (TemplateError e)
                {
                    log.Error(SKIPPED + e.Message);
                }
            }
        }
        return loaded;
    }

    /// <summary>The loaded templates of one pool as the spawner holds them.</summary>
    public static Prefab[] PoolOf(IEnumerable<LoadedTemplate> templates, string pool)
        => templates.Where(t => t.Pool == pool).Select(t => t.Prefab).ToArray();

    private static string Text(IResources resources, string file)
        => resources.LoadText(FOLDER + "/" + Path.ChangeExtension(file, null))?.Text
           ?? throw new TemplateError(file, "(file)", "not found in " + FOLDER);

    private static Dictionary<string, List<string>> Index(string text)
    {
        var root = TemplateFile.Parse(INDEX, text).Object(Pools);
        var index = new Dictionary<string, List<string>>();
        foreach (var pool in Pools)
        {
            var names = root.Optional(pool) is { } list ? list.Items().Select(n => n.Text()).ToList() : [];
            index[pool] = names;
        }
        return index;
    }
}
