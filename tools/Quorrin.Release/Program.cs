using Quorrin.Release;

// Helpers of tools/release.sh, in C# so a release needs nothing beyond the .NET SDK.
//   Quorrin.Release notices <project.assets.json> <rid> <title> <publish-folder> <licences-folder> <out-file>
//                                           third-party notices from the packages' nuspec files; fails on a published file no notice covers
//   Quorrin.Release zip <folder> <out.zip>                                   a zip of the folder (the folder's name is its top entry)
//   Quorrin.Release prune <folder> <program> [--keep A | --drop A]...         removes the assemblies the program can never load
//   Quorrin.Release name-windows-program <exe>                                the .exe's version strings name it, not its .dll
//   Quorrin.Release minimum-macos <folder>                                   prints the oldest macOS all the folder's Mach-O files load on
//   Quorrin.Release check <folder> <version> <archive>...                    lists what is wrong with a finished release folder
// notices and zip write the same bytes for the same input; SOURCE_DATE_EPOCH (seconds) dates the zip's entries.
try
{
    return args switch
    {
        ["notices", var assets, var rid, var title, var publish, var licences, var output] => Notices(AssetsFile.Load(assets, rid), title, publish, licences, output),
        ["zip", var folder, var output] => DeterministicZip.Create(folder, output, DeterministicZip.DateFromEnvironment()),
        ["minimum-macos", var folder] => Print(MachO.MinimumMacOS(folder).ToString()),
        ["name-windows-program", var exe] => WindowsVersion.NameProgram(exe),
        ["prune", var folder, var program, .. var choices] when choices.Length % 2 == 0 && choices.Where((_, i) => i % 2 == 0).All(c => c is "--keep" or "--drop") =>
            Pruned(Prune.Run(folder, program, Chosen(choices, "--keep"), Chosen(choices, "--drop"))),
        ["check", var folder, var version, .. var archives] when archives.Length > 0 => Report(ReleaseCheck.Problems(folder, version, archives)),
        _ => Usage(),
    };
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Text.Json.JsonException or System.Xml.XmlException)
{
    Console.Error.WriteLine("Quorrin.Release: " + e.Message);
    return 1;
}

static int Write(string path, string text)
{
    File.WriteAllText(path, text);
    return 0;
}

static int Notices(IReadOnlyList<ShippedPackage> packages, string title, string publish, string licences, string output)
{
    var uncovered = ThirdPartyNotices.Uncovered(publish, packages);
    foreach (var file in uncovered)
        Console.Error.WriteLine($"notices: {file} comes from nothing the notices cover");
    if (uncovered.Count > 0)
        return 1;
    return Write(output, ThirdPartyNotices.Build(packages, title, licences));
}

static string[] Chosen(string[] choices, string option) => choices.Where((_, i) => i % 2 == 1 && choices[i - 1] == option).ToArray();

static int Pruned(Prune.Result result)
{
    Console.WriteLine($"pruned {result.Removed.Count} assemblies the program never loads ({result.Bytes / 1048576.0:F1} MB)");
    return 0;
}

static int Print(string line)
{
    Console.WriteLine(line);
    return 0;
}

static int Report(IReadOnlyList<string> problems)
{
    foreach (var problem in problems)
        Console.Error.WriteLine("release check: " + problem);
    Console.WriteLine(problems.Count == 0 ? "release check: every archive is complete and SHA256SUMS vouches for each" : $"release check: {problems.Count} problem(s)");
    return problems.Count == 0 ? 0 : 1;
}

static int Usage()
{
    Console.Error.WriteLine("usage: Quorrin.Release notices <project.assets.json> <rid> <title> <publish-folder> <licences-folder> <out-file> | zip <folder> <out.zip> | prune <folder> <program> [--keep A | --drop A]... | name-windows-program <exe> | minimum-macos <folder> | check <folder> <version> <archive>...");
    return 2;
}
