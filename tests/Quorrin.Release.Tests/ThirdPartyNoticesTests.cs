/*
 * Checks the notices for third-party packages against a small imitation of a NuGet restore, built
 * in a temporary folder. The helpers write package folders, licence texts, an assets file and a
 * publish folder under one shared root. A test sets up its packages and licences first, then
 * AssetsFile.Load picks what ships for a runtime and ThirdPartyNotices.Build turns that into one
 * text. The last test goes the other way: it starts from published files and asks
 * ThirdPartyNotices.Uncovered which of them no noticed package accounts for.
 */
namespace Quorrin.Release.Tests;

public sealed class ThirdPartyNoticesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own root and the
    /// fixed file names below it can't collide.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("quorrin-notices-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The folder is the id in lower case and then the version, which is how the "path" entries in
    /// Assets spell it; on a case-sensitive file system another spelling would not be found. The
    /// metadata goes into the nuspec unescaped, so it must be well-formed XML elements. A file name
    /// with a subfolder needs that folder to be made separately.
    /// </summary>
    private void Package(string id, string version, string metadata, params (string Name, string Text)[] files)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_root, "packages", id.ToLowerInvariant(), version)).FullName;
        File.WriteAllText(Path.Combine(folder, id.ToLowerInvariant() + ".nuspec"),
            $"""<?xml version="1.0"?><package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd"><metadata><id>{id}</id><version>{version}</version>{metadata}</metadata></package>""");
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
    }

    private string Licences(params (string Name, string Text)[] files)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_root, "licences", "spdx")).Parent!.FullName;
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(folder, name), text);
        return folder;
    }

    /// <summary>
    /// The framework argument renames just the linux-x64 runtime pack. With hostPack false, no
    /// launcher pack is among the downloads. The path is fixed, so a second call in a test
    /// overwrites the first file.
    /// </summary>
    private string Assets(bool hostPack = true, string framework = "Some.App")
    {
        // The path ends up inside a JSON string, where a single Windows backslash would start an
        // escape sequence.
        var packages = Path.Combine(_root, "packages").Replace("\\", "\\\\") + "/";
        var path = Path.Combine(_root, "project.assets.json");
        // With two dollar signs, single braces are plain JSON and double ones insert a value.
        // Only.Compile stands in the target without a runtime and not in the linux-x64 one, which
        // makes it compile-only. The host entry brings its own trailing comma, so leaving it out
        // keeps the list valid.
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
            { "name": "{{framework}}.Runtime.linux-x64", "version": "[10.0.1, 10.0.1]" },
            { "name": "Some.App.Crossgen2.linux-x64", "version": "[10.0.1, 10.0.1]" },
            {{(hostPack ? """{ "name": "Some.App.Host.linux-x64", "version": "[10.0.1, 10.0.1]" },""" : "")}}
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
        // Beta names a licence file in a subfolder, so its text must be found through the nuspec's
        // path and not by a familiar file name at the top.
        Package("Beta", "1.5.0", """<authors>Bo</authors><license type="file">docs/TERMS.txt</license>""");
        Directory.CreateDirectory(Path.Combine(_root, "packages", "beta", "1.5.0", "docs"));
        File.WriteAllText(Path.Combine(_root, "packages", "beta", "1.5.0", "docs", "TERMS.txt"), "Beta's own terms");
        // The licence text repeats Alpha's word for word, under a file name in other capitals, so
        // that the notices have to refer back to Alpha instead of printing it twice.
        Package("Some.App.Runtime.linux-x64", "10.0.1", """<authors>Runtime team</authors><license type="expression">MIT</license>""",
            ("LICENSE.TXT", "Alpha licence text"), ("THIRD-PARTY-NOTICES.TXT", "bundled code notices"));
        // These two are really on disk, so their absence from the notices comes from the selection
        // of packages and not from a missing folder.
        Package("Only.Compile", "1.0.0", "<authors>Nobody</authors>");
        Package("Some.App.Crossgen2.linux-x64", "10.0.1", "<authors>Compiler</authors>");

        var notices = ThirdPartyNotices.Build(AssetsFile.Load(Assets(), "linux-x64"), "Quorrin 9.9.9 for linux-x64", Licences());

        Assert.StartsWith("Quorrin 9.9.9 for linux-x64\n", notices);
        foreach (var expected in new[] { "Alpha 2.0.0", "Authors: Ann", "Copyright: (c) Ann", "Licence: MIT", "Project: https://alpha.example",
                     "Beta 1.5.0", "--- docs/TERMS.txt\nBeta's own terms", "Some.App.Runtime.linux-x64 10.0.1", "bundled code notices",
                     "LICENSE.TXT: the same text as under Alpha above.", "Some.App.Host.linux-x64 10.0.1\n" })
            Assert.Contains(expected, notices);
        // Splitting on the text gives one piece more than its occurrences. Dropping the piece
        // before the first leaves one per occurrence, so a single piece means it was printed
        // exactly once.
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
        // The assets file has a linux-x64 target and none for osx-arm64, so loading must fail and
        // name the runtime asked for.
        var error = Assert.Throws<InvalidDataException>(() => AssetsFile.Load(Assets(), "osx-arm64"));
        Assert.Contains("not for osx-arm64", error.Message);
    }

    [Fact]
    public void A_licence_named_only_by_its_id_gets_its_published_text_and_a_native_library_its_credits()
    {
        Package("Alpha", "2.0.0", """<copyright>(c) Ann</copyright><license type="expression">MIT OR Apache-2.0</license>""");
        Package("Beta", "1.5.0", """<license type="expression">MIT</license>""");
        var licences = Licences(("spdx/MIT.txt", "Permission is hereby granted"), ("spdx/Apache-2.0.txt", "Apache License"), ("Beta.txt", "Beta's native library is gamma, (c) Gem"));

        var notices = ThirdPartyNotices.Build(AssetsFile.Load(Assets(), "linux-x64"), "Quorrin", licences);

        foreach (var expected in new[] { "--- the MIT licence: the package names it by its id only; its published text\nPermission is hereby granted",
                     "--- the Apache-2.0 licence: the package names it by its id only; its published text\nApache License",
                     "The MIT licence: the same text as under Alpha above.", "--- what the package's native library carries from others\nBeta's native library is gamma, (c) Gem" })
            Assert.Contains(expected, notices);
        // Cuts out Beta's own section, from its heading to the next Some.App name, so the same
        // words under another package don't count.
        Assert.DoesNotContain("carries no licence file", notices.Split("Beta 1.5.0")[1].Split("Some.App")[0]);

        // Without the text for one of the two ids the build must stop and name both package and
        // licence, rather than publish notices with a gap.
        File.Delete(Path.Combine(licences, "spdx", "Apache-2.0.txt"));
        var missing = Assert.Throws<InvalidDataException>(() => ThirdPartyNotices.Build(AssetsFile.Load(Assets(), "linux-x64"), "Quorrin", licences));
        Assert.Contains("Alpha names the licence Apache-2.0", missing.Message);
    }

    // The SDK carries the launcher of its own runtime, so a restore for that runtime downloads no host pack and names none.
    [Fact]
    public void The_launcher_is_listed_even_when_the_sdk_supplied_it()
    {
        // No launcher pack is in this assets file, so the expected entry has to be worked out from
        // the runtime pack, whose version, 10.0.1, it shares.
        var packages = AssetsFile.Load(Assets(hostPack: false, framework: "Microsoft.NETCore.App"), "linux-x64");

        Assert.Contains(packages, p => p.Id == "Microsoft.NETCore.App.Host.linux-x64" && p.Version == "10.0.1");
    }

    /// <summary>
    /// Each file gets its own name as content, since what counts is which files exist. Names may
    /// contain folders, which are made first.
    /// </summary>
    private string Published(string deps, params string[] files)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_root, "publish")).FullName;
        File.WriteAllText(Path.Combine(folder, "Quorrin.deps.json"), deps);
        foreach (var file in files)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, file))!);
            File.WriteAllText(Path.Combine(folder, file), file);
        }
        return folder;
    }

    [Fact]
    public void A_published_file_that_no_notice_covers_is_named()
    {
        // The deps file gives paths inside the package, such as lib/net8.0/Alpha.dll, while the
        // published file is plain Alpha.dll, so a comparison of whole paths would miss it. The
        // runtime pack carries a "runtimepack." prefix here that the noticed id lacks. Stranger is
        // listed but not noticed, and helper is not listed at all.
        var folder = Published("""
            {
              "targets": { ".NETCoreApp,Version=v10.0/linux-x64": {
                "Quorrin/1.0.0": { "runtime": { "Quorrin.dll": {} } },
                "runtimepack.Some.App.Runtime.linux-x64/10.0.1": { "runtime": { "System.Runtime.dll": {} }, "native": { "libcoreclr.so": {} } },
                "Alpha/2.0.0": { "runtime": { "lib/net8.0/Alpha.dll": {} }, "native": { "runtimes/linux-x64/native/libalpha.so": {} } },
                "Stranger/1.0.0": { "runtime": { "lib/net8.0/Stranger.dll": {} } }
              } },
              "libraries": {
                "Quorrin/1.0.0": { "type": "project" }, "runtimepack.Some.App.Runtime.linux-x64/10.0.1": { "type": "runtimepack" },
                "Alpha/2.0.0": { "type": "package" }, "Stranger/1.0.0": { "type": "package" }
              }
            }
            """, "Quorrin", "Quorrin.dll", "Quorrin.runtimeconfig.json", "quorrin.settings.json", "assets/Fonts/OFL.txt", "System.Runtime.dll",
            "libcoreclr.so", "Alpha.dll", "libalpha.so", "Stranger.dll", "helper");
        // The host pack comes last so that the second check can drop it by taking the first two.
        ShippedPackage[] noticed = [new("Alpha", "2.0.0", null), new("Some.App.Runtime.linux-x64", "10.0.1", null), new("Some.App.Host.linux-x64", "10.0.1", null)];

        Assert.Equal(["Stranger.dll", "helper"], ThirdPartyNotices.Uncovered(folder, noticed));
        // The launcher is named after the application and has no deps entry; the host pack's
        // notice is what covers it, so without that notice it is reported too.
        Assert.Equal(["Quorrin", "Stranger.dll", "helper"], ThirdPartyNotices.Uncovered(folder, noticed[..2]));
    }
}
