using Quorrin.Engine;
using Quorrin.Game.Level.Templates.Data;

namespace Quorrin.Game.Tests.Level;

/// <summary>The shipped templates, loaded once from the assets folder beside the tests, with what the load logged.</summary>
public static class TemplatesFixture
{
    private static readonly Lazy<(List<LoadedTemplate> Templates, MemoryLog Log)> _shipped = new(() =>
    {
        var log = new MemoryLog();
        var resources = new FileResources(FileResources.DefaultRoot, log);
        return (TemplateCatalog.Load(resources, log), log);
    });

    public static List<LoadedTemplate> Templates => _shipped.Value.Templates;
    public static MemoryLog Log => _shipped.Value.Log;

    public static string Folder => Path.Combine(FileResources.DefaultRoot, TemplateCatalog.FOLDER);

    /// <summary>Every shipped template file by its name in the catalog ("HardObstacles_1/gauntlet.json").</summary>
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var template in Templates)
            data.Add(template.File);
        return data;
    }

    public static LoadedTemplate Named(string file) => Templates.Single(t => t.File == file);
}
