/*
 * Checks the shipped template set as a whole: that it loads without error lines, fills each pool,
 * agrees with the files on disk and reaches the play scene. The tests read the lazily loaded
 * TemplatesFixture, so they share one load and its log; the last one also loads a scene.
 */
using Quorrin.Engine;
using Quorrin.Game.Level;
using Quorrin.Game.Level.Templates.Data;
using Quorrin.Game.Tests.Support;

namespace Quorrin.Game.Tests.Level;

public class TemplatesCatalogTests
{
    [Fact]
    public void Every_shipped_template_loads_without_an_error_line()
    {
        Assert.DoesNotContain(TemplatesFixture.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.NotEmpty(TemplatesFixture.Templates);
    }

    [Fact]
    public void Every_pool_holds_at_least_four_templates_of_distinct_names()
    {
        foreach (var pool in TemplateCatalog.Pools)
        {
            var names = TemplatesFixture.Templates.Where(t => t.Pool == pool).Select(t => t.Definition.Name).ToList();
            Assert.True(names.Count >= 4, $"{pool} has {names.Count} templates");
            Assert.Equal(names.Count, names.Distinct().Count());
        }
    }

    [Fact]
    public void Every_template_file_in_the_folder_is_listed_in_the_index()
    {
        var onDisk = TemplateCatalog.Pools
            .SelectMany(pool => Directory.GetFiles(Path.Combine(TemplatesFixture.Folder, pool), "*.json").Select(f => $"{pool}/{Path.GetFileName(f)}"))
            .Order().ToList();
        // Both sides are sorted, so only membership counts: a .json file that is not indexed, or
        // that failed to load, breaks the equality.
        Assert.Equal(onDisk, TemplatesFixture.Templates.Select(t => t.File).Order().ToList());
    }

    [Fact]
    public void The_play_scene_fills_its_pools_from_the_data_templates()
    {
        using var scene = PlayScene.Load(level: 201);
        var spawner = scene.Spawner;
        var expected = TemplatesFixture.Templates.Where(t => t.Pool == nameof(ObstacleManager.HardObstacles_1)).Select(t => t.Definition.Name);
        // Distinct lets the pool hold a template more than once, while the sequence comparison
        // still demands the catalog's order.
        Assert.Equal(expected, spawner.HardObstacles_1.Select(p => p.Name).Distinct());
        scene.Step(2);
        Assert.All(spawner.Transform.Children, g => Assert.Contains(g.GameObject.Name, expected));
    }
}
