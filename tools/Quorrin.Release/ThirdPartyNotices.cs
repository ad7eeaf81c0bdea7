using System.Text;
using System.Xml.Linq;

namespace Quorrin.Release;

/// <summary>
/// The third-party notices file of a release, written only from what the packages say about
/// themselves: each nuspec's id, version, authors, copyright, licence and project address, and the
/// full text of every licence or notice file the package carries. Identical texts appear once.
/// </summary>
internal static class ThirdPartyNotices
{
    private static readonly string[] _noticeFilePrefixes = ["LICENSE", "LICENCE", "THIRD-PARTY-NOTICES", "NOTICE", "COPYING"];

    /// <param name="licences">The texts the packages leave out: spdx/ID.txt, the published text of a licence a package names
    /// only by its id, and PACKAGE.txt, the credits of what a package's native library carries from others.</param>
    public static string Build(IReadOnlyList<ShippedPackage> packages, string title, string licences)
    {
        var text = new StringBuilder();
        text.Append(title).Append("\n\n");
        text.Append("This release contains the NuGet packages below. Each entry is made from the package's own\n")
            .Append("metadata (its .nuspec file), followed by the licence and notice files it carries.\n");
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var package in packages)
        {
            text.Append("\n\n").Append('=', 78).Append('\n');
            text.Append(package.Id).Append(' ').Append(package.Version).Append('\n');
            text.Append('=', 78).Append('\n');
            if (package.Folder is null || Nuspec(package.Folder) is not { } nuspec)
            {
                // The launcher the SDK carries in its own packs folder comes without a nuspec or licence files.
                text.Append("Not in the NuGet package folders: this build took it from the installed .NET SDK.\n");
                if (package.Id.Contains(".Host.", StringComparison.OrdinalIgnoreCase))
                    text.Append($"It is the program's launcher, part of the .NET runtime: the licence and notices of {package.Id.Replace(".Host.", ".Runtime.", StringComparison.OrdinalIgnoreCase)} {package.Version} in this file cover it.\n");
                continue;
            }
            var metadata = Metadata(nuspec);
            Line(text, "Authors", metadata("authors"));
            Line(text, "Copyright", metadata("copyright"));
            var license = nuspec.Descendants().FirstOrDefault(e => e.Name.LocalName == "license");
            if (license?.Attribute("type")?.Value == "expression")
                Line(text, "Licence", license.Value.Trim());
            Line(text, "Licence address", metadata("licenseUrl"));
            Line(text, "Project", metadata("projectUrl"));
            var texts = NoticeFiles(package.Folder, license?.Attribute("type")?.Value == "file" ? license.Value.Trim() : null)
                .Select(f => (Heading: Path.GetRelativePath(package.Folder, f).Replace('\\', '/'), Short: Path.GetRelativePath(package.Folder, f).Replace('\\', '/'), Path: f)).ToList();
            if (texts.Count == 0 && license?.Attribute("type")?.Value == "expression")
            {
                // A package that names its licence only by id: the published text of each licence the expression names.
                foreach (var id in license.Value.Split([' ', '(', ')'], StringSplitOptions.RemoveEmptyEntries).Where(w => w is not ("OR" or "AND" or "WITH")))
                {
                    var published = Path.Combine(licences, "spdx", id + ".txt");
                    if (!File.Exists(published))
                        throw new InvalidDataException($"{package.Id} names the licence {id}, and {published} has no text of it");
                    texts.Add(($"the {id} licence: the package names it by its id only; its published text", $"the {id} licence", published));
                }
            }
            if (texts.Count == 0)
                text.Append("The package carries no licence file.\n");
            var credits = Path.Combine(licences, package.Id + ".txt");
            if (File.Exists(credits))
                texts.Add(("what the package's native library carries from others", "its native library's credits", credits));
            foreach (var (heading, name, file) in texts)
            {
                var body = File.ReadAllText(file).Replace("\r\n", "\n").Trim('\n', '\uFEFF');
                if (seen.TryGetValue(body, out var first))
                {
                    text.Append($"\n{char.ToUpperInvariant(name[0])}{name[1..]}: the same text as under {first} above.\n");
                    continue;
                }
                seen[body] = package.Id;
                text.Append($"\n--- {heading}\n").Append(body).Append('\n');
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// The files of a publish folder that no entry of the notices covers. Each file the .deps.json lists belongs to the
    /// library that lists it: a package or runtime pack must be among the notices' packages, a project is this game's own.
    /// Of the rest only this game's own are expected: the launcher (the host pack's), the .deps.json, runtime settings,
    /// the shipped settings and the assets.
    /// </summary>
    public static IReadOnlyList<string> Uncovered(string publishFolder, IReadOnlyList<ShippedPackage> packages)
    {
        var depsFile = Directory.EnumerateFiles(publishFolder, "*.deps.json").Single();
        var program = Path.GetFileName(depsFile)[..^".deps.json".Length];
        var noticed = packages.Select(p => p.Id).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var owner = new Dictionary<string, string?>(StringComparer.Ordinal);
        using (var deps = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(depsFile)))
        {
            var libraries = deps.RootElement.GetProperty("libraries");
            foreach (var target in deps.RootElement.GetProperty("targets").EnumerateObject())
                foreach (var library in target.Value.EnumerateObject())
                {
                    var kind = libraries.TryGetProperty(library.Name, out var about) ? about.GetProperty("type").GetString() : null;
                    var id = library.Name.Split('/')[0];
                    if (id.StartsWith("runtimepack.", StringComparison.Ordinal)) id = id["runtimepack.".Length..];
                    foreach (var section in new[] { "runtime", "native", "resources" })
                        if (library.Value.TryGetProperty(section, out var files))
                            foreach (var file in files.EnumerateObject())
                                owner[Path.GetFileName(file.Name)] = kind == "project" ? null : id;
                }
        }
        var hostPack = packages.FirstOrDefault(p => p.Id.Contains(".Host.", StringComparison.OrdinalIgnoreCase))?.Id;
        var uncovered = new List<string>();
        foreach (var path in Directory.EnumerateFiles(publishFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(publishFolder, path).Replace('\\', '/');
            var name = Path.GetFileName(path);
            var covered = owner.TryGetValue(relative, out var id) || owner.TryGetValue(name, out id)
                ? id is null || noticed.Contains(id)
                : name == program || name == program + ".exe" ? hostPack is not null
                : relative.StartsWith("assets/", StringComparison.Ordinal) || name.EndsWith(".deps.json", StringComparison.Ordinal)
                    || name.EndsWith(".runtimeconfig.json", StringComparison.Ordinal) || name.EndsWith(".settings.json", StringComparison.Ordinal)
                    || name.EndsWith(".staticwebassets.endpoints.json", StringComparison.Ordinal);
            if (!covered) uncovered.Add(relative);
        }
        return uncovered;
    }

    private static XElement? Nuspec(string folder) =>
        Directory.EnumerateFiles(folder, "*.nuspec").Order(StringComparer.Ordinal).Select(f => XDocument.Load(f).Root).FirstOrDefault();

    private static Func<string, string?> Metadata(XElement nuspec) => name =>
        nuspec.Descendants().FirstOrDefault(e => e.Name.LocalName == name)?.Value.Trim() is { Length: > 0 } value ? value : null;

    private static void Line(StringBuilder text, string label, string? value)
    {
        if (value is not null) text.Append(label).Append(": ").Append(value).Append('\n');
    }

    // The licence file the nuspec names, then the licence and notice files at the package's root.
    private static List<string> NoticeFiles(string folder, string? licenseFile)
    {
        var files = new List<string>();
        if (licenseFile is not null && File.Exists(Path.Combine(folder, licenseFile)))
            files.Add(Path.GetFullPath(Path.Combine(folder, licenseFile)));
        files.AddRange(Directory.EnumerateFiles(folder)
            .Where(f => _noticeFilePrefixes.Any(p => Path.GetFileName(f).StartsWith(p, StringComparison.OrdinalIgnoreCase)))
            .Select(Path.GetFullPath)
            .Order(StringComparer.Ordinal));
        return files.Distinct().ToList();
    }
}
