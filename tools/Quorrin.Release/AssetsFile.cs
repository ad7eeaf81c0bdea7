using System.Text.Json;

namespace Quorrin.Release;

/// <summary>A NuGet package that a build for one runtime ships, and the folder NuGet unpacked it into (null when not there).</summary>
internal sealed record ShippedPackage(string Id, string Version, string? Folder);

/// <summary>
/// Reads what a restore for one runtime resolved (obj/project.assets.json): the packages of that
/// runtime's target, and the runtime packs a self-contained build copies in. Build-only packs
/// (the ReadyToRun compiler) ship nothing and are left out.
/// </summary>
internal static class AssetsFile
{
    public static IReadOnlyList<ShippedPackage> Load(string path, string rid)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(path));
        var root = document.RootElement;
        var folders = root.GetProperty("packageFolders").EnumerateObject().Select(f => f.Name).ToList();
        var libraries = root.GetProperty("libraries");
        var targets = root.GetProperty("targets");
        var target = targets.EnumerateObject().FirstOrDefault(t => t.Name.EndsWith("/" + rid, StringComparison.Ordinal));
        if (target.Value.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"{path} was restored for {string.Join(", ", targets.EnumerateObject().Select(t => t.Name))}, not for {rid}");

        var packages = new List<ShippedPackage>();
        foreach (var library in target.Value.EnumerateObject())
        {
            if (library.Value.GetProperty("type").GetString() != "package") continue;
            var (id, version) = Split(library.Name);
            var relative = libraries.GetProperty(library.Name).GetProperty("path").GetString()!;
            packages.Add(new ShippedPackage(id, version, Find(folders, relative)));
        }
        foreach (var framework in root.GetProperty("project").GetProperty("frameworks").EnumerateObject())
        {
            if (!framework.Value.TryGetProperty("downloadDependencies", out var packs)) continue;
            foreach (var pack in packs.EnumerateArray())
            {
                var id = pack.GetProperty("name").GetString()!;
                if (!id.EndsWith(".Runtime." + rid, StringComparison.OrdinalIgnoreCase) && !id.EndsWith(".Host." + rid, StringComparison.OrdinalIgnoreCase))
                    continue;
                var version = pack.GetProperty("version").GetString()!.Trim('[', ']').Split(',')[0].Trim();
                packages.Add(new ShippedPackage(id, version, Find(folders, $"{id.ToLowerInvariant()}/{version}")));
            }
        }
        // The program's launcher: a pack the SDK may carry in its own packs folder instead of downloading it.
        if (packages.FirstOrDefault(p => p.Id.Equals("Microsoft.NETCore.App.Runtime." + rid, StringComparison.OrdinalIgnoreCase)) is { } runtime
            && !packages.Any(p => p.Id.Equals("Microsoft.NETCore.App.Host." + rid, StringComparison.OrdinalIgnoreCase)))
        {
            var id = "Microsoft.NETCore.App.Host." + rid;
            var sdkPacks = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, "..", "..", "..", "packs"));
            var folder = Find(folders, $"{id.ToLowerInvariant()}/{runtime.Version}") ?? Find([sdkPacks], $"{id}/{runtime.Version}");
            packages.Add(new ShippedPackage(id, runtime.Version, folder));
        }
        return packages.DistinctBy(p => p.Id.ToLowerInvariant()).OrderBy(p => p.Id, StringComparer.OrdinalIgnoreCase).ToList();
    }

    private static (string Id, string Version) Split(string name)
    {
        var slash = name.IndexOf('/');
        return (name[..slash], name[(slash + 1)..]);
    }

    private static string? Find(IEnumerable<string> folders, string relative) =>
        folders.Select(f => Path.Combine(f, relative)).FirstOrDefault(Directory.Exists);
}
