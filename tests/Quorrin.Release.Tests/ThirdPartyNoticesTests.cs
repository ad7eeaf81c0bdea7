namespace Quorrin.Release.Tests;

public sealed class ThirdPartyNoticesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorrin-notices-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Package(string id, string version, string metadata, params (string Name, string Text)[] files)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_root, "packages", id.ToLowerInvariant(), version)).FullName;
        File.WriteAllText(Path.Combine(folder, id.ToLowerInvariant() + ".nuspec"),
            $"""<?xml version="1.0"?><package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd"><metadata><id>{id}</id><version>{version}</version>{metadata}</metadata></package>""");
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
    }

    private string Assets()
    {
        var packages = Path.Combine(_root, "packages").Replace("\\", "\\\\") + "/";
        var path = Path.Combine(_root, "project.assets.json");
        File.WriteAllText(path, $$"""
        {
          "targets": {
            "net10.0": { "Only.Compile/1.0.0": { "type": "package" } },
            "net10.0/linux-x64": {
              "Alpha/2.0.0": { "type": "package" },
              "Beta/1.5.0": { "type": "package" },
              "Quorrin.Engine/1.0.0": { "type": "project" }
            }
          },
          "libraries": {
            "Only.Compile/1.0.0": { "type": "package", "path": "only.compile/1.0.0" },
            "Alpha/2.0.0": { "type": "package", "path": "alpha/2.0.0" },
            "Beta/1.5.0": { "type": "package", "path": "beta/1.5.0" },
            "Quorrin.Engine/1.0.0": { "type": "project", "path": "../Quorrin.Engine/Quorrin.Engine.csproj" }
          },
          "packageFolders": { "{{packages}}": {} },
          "project": { "frameworks": { "net10.0": { "downloadDependencies": [
            { "name": "Some.App.Runtime.linux-x64", "version": "[10.0.1, 10.0.1]" },
            { "name": "Some.App.Crossgen2.linux-x64", "version": "[10.0.1, 10.0.1]" },
            { "name": "Some.App.Host.linux-x64", "version": "[10.0.1, 10.0.1]" },
            { "name": "Some.App.Runtime.win-x64", "version": "[10.0.1, 10.0.1]" }
          ] } } }
        }
        """);
        return path;
    }

    [Fact]
    public void Lists_what_the_runtime_ships_with_each_packages_own_metadata_and_licence_texts_once()
    {
        Package("Alpha", "2.0.0", """<authors>Ann</authors><copyright>(c) Ann</copyright><license type="expression">MIT</license><projectUrl>https://alpha.example</projectUrl>""",
            ("LICENSE.txt", "Alpha licence text"), ("README.md", "not a licence"));
        Package("Beta", "1.5.0", """<authors>Bo</authors><license type="file">docs/TERMS.txt</license>""");
        Directory.CreateDirectory(Path.Combine(_root, "packages", "beta", "1.5.0", "docs"));
        File.WriteAllText(Path.Combine(_root, "packages", "beta", "1.5.0", "docs", "TERMS.txt"), "Beta's own terms");
        Package("Some.App.Runtime.linux-x64", "10.0.1", """<authors>Runtime team</authors><license type="expression">MIT</license>""",
            ("LICENSE.TXT", "Alpha licence text"), ("THIRD-PARTY-NOTICES.TXT", "bundled code notices"));
        Package("Only.Compile", "1.0.0", "<authors>Nobody</authors>");
        Package("Some.App.Crossgen2.linux-x64", "10.0.1", "<authors>Compiler</authors>");

        var notices = ThirdPartyNotices.Build(AssetsFile.Load(Assets(), "linux-x64"), "Quorrin 9.9.9 for linux-x64");

        Assert.StartsWith("Quorrin 9.9.9 for linux-x64\n", notices);
        foreach (var expected in new[] { "Alpha 2.0.0", "Authors: Ann", "Copyright: (c) Ann", "Licence: MIT", "Project: https://alpha.example",
                     "Beta 1.5.0", "--- docs/TERMS.txt\nBeta's own terms", "Some.App.Runtime.linux-x64 10.0.1", "bundled code notices",
                     "LICENSE.TXT: the same text as LICENSE.txt of Alpha above.", "Some.App.Host.linux-x64 10.0.1\n" })
            Assert.Contains(expected, notices);
        Assert.Single(notices.Split("Alpha licence text")[1..]);
        // Build-only, other-runtime and compile-only packages ship nothing; the project itself is not third-party.
        foreach (var absent in new[] { "Crossgen2", "win-x64", "Only.Compile", "Quorrin.Engine", "not a licence" })
            Assert.DoesNotContain(absent, notices);
        // A pack the SDK supplied itself has no nuspec in the package folders, and says so.
        Assert.Contains("Some.App.Host.linux-x64 10.0.1\n" + new string('=', 78) + "\nNot in the NuGet package folders", notices);
    }

    [Fact]
    public void An_assets_file_restored_for_another_runtime_is_refused()
    {
        var error = Assert.Throws<InvalidDataException>(() => AssetsFile.Load(Assets(), "osx-arm64"));
        Assert.Contains("not for osx-arm64", error.Message);
    }
}
