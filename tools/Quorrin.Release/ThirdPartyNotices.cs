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

    public static string Build(IReadOnlyList<ShippedPackage> packages, string title)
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
                // The SDK's own runtime's application host comes from the SDK, not from a downloaded package.
                text.Append("Not in the NuGet package folders: this build took it from the installed .NET SDK.\n");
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
            var files = NoticeFiles(package.Folder, license?.Attribute("type")?.Value == "file" ? license.Value.Trim() : null);
            if (files.Count == 0)
                text.Append("The package carries no licence file.\n");
            foreach (var file in files)
            {
                var body = File.ReadAllText(file).Replace("\r\n", "\n").Trim('\n', '\uFEFF');
                var name = Path.GetRelativePath(package.Folder, file).Replace('\\', '/');
                if (seen.TryGetValue(body, out var first))
                {
                    text.Append($"\n{name}: the same text as {first} above.\n");
                    continue;
                }
                seen[body] = $"{name} of {package.Id}";
                text.Append($"\n--- {name}\n").Append(body).Append('\n');
            }
        }
        return text.ToString();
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
