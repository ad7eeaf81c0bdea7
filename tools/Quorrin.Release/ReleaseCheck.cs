/*
 * Checks a release folder from the outside in and returns each fault as a line of text. Problems
 * first compares file names with the archives asked for, then the checksums, then opens each
 * archive. ArchiveProblems takes system and processor from the archive's name, and ReadZip or
 * ReadTar turns the content into one dictionary from path to Entry. GameProblems or ServerProblems
 * then runs smaller checks over that dictionary, so a check needs no knowledge of the archive
 * format. Most checks are iterators: they do their work only while Problems enumerates them, and
 * nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using System.Xml.Linq;

namespace Quorrin.Release;

/// <summary>
/// What a finished release folder must hold before anyone downloads from it: exactly the archives asked
/// for, a SHA256SUMS that lists each with its true checksum, each archive unpacking into one folder of
/// its own name, and in each what its system needs to start it: the program and raylib built for that
/// processor, the assets, the shipped settings and the licences. Most of these systems cannot be tried
/// here, so their archives are read instead.
/// </summary>
internal static class ReleaseCheck
{
    public const string SUMS = "SHA256SUMS";
    /// <summary>
    /// GameProblems builds the Linux desktop, metainfo and icon file names from this, and
    /// WindowsProblem searches the program's manifest for it, so a change here must be matched in
    /// both packagings.
    /// </summary>
    private const string ID = "io.quorringames.Quorrin";

    // The standalone server's start files; the game runs the server inside itself.
    private static readonly string[] _serverStartFiles = ["Quorrin.Backend", "Quorrin.Backend.exe", "backend.settings.json"];

    /// <summary>
    /// An empty list means the folder passed. The version must be the text used in the archive
    /// names, because ArchiveProblems matches it as part of their prefix and InfoPlistProblems
    /// compares it with the bundle's version.
    /// </summary>
    public static IReadOnlyList<string> Problems(string folder, string version, IReadOnlyList<string> archives)
    {
        var problems = new List<string>();
        // Only files directly in the folder count, and names compare by exact case. The checksum
        // file is left out because SumProblems deals with it; otherwise it would be reported as an
        // extra file.
        var present = Directory.EnumerateFiles(folder).Select(Path.GetFileName).OfType<string>().Where(n => n != SUMS).ToHashSet();
        foreach (var missing in archives.Where(a => !present.Contains(a)))
            problems.Add($"{missing}: not built");
        foreach (var extra in present.Where(p => !archives.Contains(p)).Order(StringComparer.Ordinal))
            problems.Add($"{extra}: not one of this release's archives");
        // Only archives that exist are passed on, since Digest has to open them. One that is
        // missing but still has a checksum line is therefore also reported there, as a listed name
        // outside the release.
        problems.AddRange(SumProblems(folder, archives.Where(present.Contains).ToList()));
        foreach (var archive in archives.Where(present.Contains))
            problems.AddRange(ArchiveProblems(Path.Combine(folder, archive), version).Select(p => $"{archive}: {p}"));
        return problems;
    }

    private static IEnumerable<string> SumProblems(string folder, IReadOnlyList<string> archives)
    {
        var path = Path.Combine(folder, SUMS);
        if (!File.Exists(path))
        {
            yield return $"no {SUMS}";
            yield break;
        }
        var listed = new Dictionary<string, string>();
        foreach (var line in File.ReadAllLines(path).Where(l => l.Length > 0))
        {
            // sha256sum's own form: the digest, two spaces (or space and star), the name.
            var parts = line.Split(' ', 2);
            // Splitting at the first space only leaves the second separator character at the front
            // of the name: "<digest> *a.zip" gives the digest and "*a.zip". Only the digest's
            // length is tested here; wrong characters show up later as a checksum that differs.
            if (parts.Length != 2 || parts[0].Length != 64) { yield return $"{SUMS}: a line not in sha256sum's form: {line}"; continue; }
            // Lower case matches what Digest returns, so a list written in capitals still compares
            // equal. If a name is listed twice, the last line counts.
            listed[parts[1].TrimStart(' ', '*')] = parts[0].ToLowerInvariant();
        }
        foreach (var archive in archives)
        {
            // Removing each name as it is checked leaves only the names that match no present
            // archive, which the last loop reports.
            if (!listed.Remove(archive, out var digest))
                yield return $"{SUMS}: does not list {archive}";
            else if (digest != Digest(Path.Combine(folder, archive)))
                yield return $"{SUMS}: the checksum of {archive} is not the archive's";
        }
        foreach (var stale in listed.Keys)
            yield return $"{SUMS}: lists {stale}, which is not in the release";
    }

    private static string Digest(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    /// <summary>
    /// Data is null where the content was not kept: assemblies that Kept turns away, and tar
    /// entries with no data stream. Checks that read content treat null as a missing file, while
    /// those that only ask for the key still find the entry.
    /// </summary>
    private sealed record Entry(bool Executable, byte[]? Data);

    private static IEnumerable<string> ArchiveProblems(string path, string version)
    {
        var name = Path.GetFileName(path);
        var zip = name.EndsWith(".zip", StringComparison.Ordinal);
        // For version 1.2.0, "quorrin-1.2.0-linux-x64.tar.gz" gives top "quorrin-1.2.0-linux-x64",
        // rid "linux-x64" and system "linux". Any other ending gives null, which carries through
        // to rid and is refused below.
        var top = zip ? name[..^".zip".Length] : name.EndsWith(".tar.gz", StringComparison.Ordinal) ? name[..^".tar.gz".Length] : null;
        var server = top is not null && top.StartsWith($"quorrin-server-{version}-", StringComparison.Ordinal);
        var rid = top is null ? null
            : server ? top[$"quorrin-server-{version}-".Length..]
            : top.StartsWith($"quorrin-{version}-", StringComparison.Ordinal) ? top[$"quorrin-{version}-".Length..] : null;
        var system = rid?.Split('-')[0];
        // The last test demands .zip exactly for the Windows game and .tar.gz for everything else.
        // The method stops here on failure because the later checks build their paths from top and
        // rid.
        if (rid is null || system is not ("linux" or "win" or "osx") || zip != (system == "win" && !server))
        {
            yield return $"not named quorrin[-server]-{version}-RID.tar.gz (.zip for the Windows game)";
            yield break;
        }

        var entries = zip ? ReadZip(path) : ReadTar(path);
        // Three examples are enough to show the mistake; an archive packed without its top folder
        // would otherwise add a line for each file.
        foreach (var outside in entries.Keys.Where(e => !e.StartsWith(top + "/", StringComparison.Ordinal)).Take(3))
            yield return $"{outside} is outside the one top folder {top}/";
        var problems = server ? ServerProblems(entries, top + "/", rid!) : GameProblems(entries, top + "/", rid!, version);
        foreach (var problem in problems)
            yield return problem;
    }

    private static IEnumerable<string> GameProblems(Dictionary<string, Entry> entries, string top, string rid, string version)
    {
        // Each system has its own layout. Here app is the folder that holds the program, its
        // settings, its .deps.json and raylib, so the later paths are built from it without asking
        // for the system again.
        var (app, program, raylib) = rid.Split('-')[0] switch
        {
            "linux" => (top + "lib/quorrin/", "Quorrin", "libraylib.so"),
            "win" => (top, "Quorrin.exe", "raylib.dll"),
            _ => (top + "Quorrin.app/Contents/MacOS/", "Quorrin", "libraylib.dylib"),
        };
        // A Mac bundle keeps its assets in Contents/Resources; everywhere else they sit beside the program.
        var assets = rid.StartsWith("osx", StringComparison.Ordinal) ? top + "Quorrin.app/Contents/Resources/" : app;
        // These files are only looked up by name; their contents are not read. The paths are exact
        // and case-sensitive, as they are on the systems that unpack them with case-sensitive file
        // systems.
        var needed = new List<string> { app + "quorrin.settings.json", assets + "assets/manifest.json", assets + "assets/Fonts/OFL.txt", top + "README.txt" };
        if (rid.StartsWith("linux", StringComparison.Ordinal))
            needed.AddRange([top + "install.sh", top + "bin/quorrin", $"{top}share/applications/{ID}.desktop",
                $"{top}share/metainfo/{ID}.metainfo.xml", $"{top}share/icons/hicolor/256x256/apps/{ID}.png"]);
        foreach (var file in needed.Where(f => !entries.ContainsKey(f)))
            yield return $"no {file}";
        foreach (var problem in NoticeProblems(entries, top, "Raylib-cs"))
            yield return problem;
        foreach (var file in _serverStartFiles.Where(f => entries.ContainsKey(app + f)))
            yield return $"{app + file} starts the server on its own; the game runs it inside itself";
        // The program and raylib go through the same check; the flag adds the demands that only a
        // program has to meet, such as the executable mark.
        foreach (var problem in BinaryProblems(entries, app + program, rid, program: true))
            yield return problem;
        foreach (var problem in SecondPrograms(entries, app + program))
            yield return problem;
        foreach (var problem in DepsProblems(entries, app + "Quorrin.deps.json"))
            yield return problem;
        foreach (var problem in BinaryProblems(entries, app + raylib, rid, program: false))
            yield return problem;
        if (rid.StartsWith("osx", StringComparison.Ordinal))
            foreach (var problem in InfoPlistProblems(entries, top + "Quorrin.app/Contents/Info.plist", version))
                yield return problem;
    }

    private static IEnumerable<string> ServerProblems(Dictionary<string, Entry> entries, string top, string rid)
    {
        // The server archive is flat: the program, settings and service file lie directly in the
        // top folder, whatever the system.
        foreach (var file in new[] { "backend.settings.json", "quorrin-server.service", "README.md" }.Where(f => !entries.ContainsKey(top + f)))
            yield return $"no {top + file}";
        foreach (var problem in NoticeProblems(entries, top, "Npgsql"))
            yield return problem;
        foreach (var problem in BinaryProblems(entries, top + "Quorrin.Backend", rid, program: true))
            yield return problem;
        foreach (var problem in SecondPrograms(entries, top + "Quorrin.Backend"))
            yield return problem;
        foreach (var problem in DepsProblems(entries, top + "Quorrin.Backend.deps.json"))
            yield return problem;
    }

    /// <summary>The runtime's host refuses to start a program whose .deps.json names an assembly that is not beside it, so every
    /// assembly it names must be in the archive (one left out of a publish must leave the .deps.json too).</summary>
    private static IEnumerable<string> DepsProblems(Dictionary<string, Entry> entries, string depsFile)
    {
        if (!entries.TryGetValue(depsFile, out var entry) || entry.Data is null)
        {
            yield return $"no {depsFile}";
            yield break;
        }
        // The folder keeps its closing slash, so a file name can be appended directly:
        // "a/b/Quorrin.deps.json" gives "a/b/".
        var folder = depsFile[..(depsFile.LastIndexOf('/') + 1)];
        using var deps = System.Text.Json.JsonDocument.Parse(entry.Data);
        var named = new SortedSet<string>(StringComparer.Ordinal);
        // Only the "runtime" sections are read, so native libraries are not checked here. Their
        // keys may be package paths such as "lib/x/Name.dll", and the part after the last slash is
        // what must lie beside the program. The sorted set drops repeats and keeps the report in a
        // steady order.
        foreach (var target in deps.RootElement.GetProperty("targets").EnumerateObject())
            foreach (var library in target.Value.EnumerateObject())
                if (library.Value.TryGetProperty("runtime", out var files))
                    foreach (var file in files.EnumerateObject())
                        named.Add(file.Name[(file.Name.LastIndexOf('/') + 1)..]);
        foreach (var missing in named.Where(n => !entries.ContainsKey(folder + n)).Take(5))
            yield return $"{depsFile} names {missing}, which is not in the archive";
    }

    /// <summary>Every native program in the archive but its own: each is something a person could start by mistake
    /// (the runtime's crash-dump helper was one). Libraries and scripts are not programs here.</summary>
    private static IEnumerable<string> SecondPrograms(Dictionary<string, Entry> entries, string program)
    {
        foreach (var (name, entry) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            // The server's own program in a game archive has a line of its own.
            if (name == program || _serverStartFiles.Contains(Path.GetFileName(name))) continue;
            // The .exe ending is enough by itself. Other files are judged by content, which finds
            // Linux and Mac programs that have no ending; entries with null data are passed over.
            if (name.EndsWith(".exe", StringComparison.OrdinalIgnoreCase) || (entry.Data is { } data && IsNativeProgram(data)))
                yield return $"{name} is a second program beside {program}";
        }
    }

    /// <summary>An ELF file that asks for a program loader, a Mach-O executable (thin or the first slice of a universal
    /// file), or a Windows image that is not a library.</summary>
    internal static bool IsNativeProgram(byte[] data)
    {
        // An ELF64 header is 64 bytes long, so this one test covers the fixed offsets read below.
        // Anything shorter is taken as not a program.
        if (data.Length < 64) return false;
        if (BinaryPrimitives.ReadUInt32BigEndian(data) == 0x7f454c46)
        {
            const uint PT_INTERP = 3;
            // In a 64-bit ELF header these three fields give the program header table's offset,
            // the size of one entry and the number of entries. With the table at 64 and entries of
            // 56 bytes, the second entry starts at 120, and its first four bytes are its type.
            var table = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(32));
            var size = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(54));
            var count = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(56));
            for (var i = 0; i < count; i++)
            {
                var at = table + (ulong)(i * size);
                // A table that runs past the end of the data ends the search, and the file counts
                // as no program.
                if (at + 4 > (ulong)data.Length) break;
                if (BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan((int)at)) == PT_INTERP) return true;
            }
            // An ELF file without a loader request is taken as a shared library.
            return false;
        }
        const uint MH_EXECUTE = 2;
        // A universal file starts with a big-endian header, whose first slice has its offset at
        // byte 16; a thin file is read from 0. The file type then lies 12 bytes into the slice's
        // own little-endian header.
        var offset = BinaryPrimitives.ReadUInt32BigEndian(data) == 0xcafebabe ? (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(16)) : 0;
        if (offset + 16 <= data.Length && BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset)) == 0xfeedfacf)
            return BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(offset + 12)) == MH_EXECUTE;
        // The two letters that open a Windows image keep text, pictures and other data away from
        // the PE parser.
        if (data[0] != 'M' || data[1] != 'Z') return false;
        try
        {
            using var pe = new PEReader(new MemoryStream(data));
            return !pe.PEHeaders.IsDll;
        }
        catch (BadImageFormatException)
        {
            return false;
        }
    }

    private static IEnumerable<string> NoticeProblems(Dictionary<string, Entry> entries, string top, string package)
    {
        // ThirdPartyNotices.Build writes each package as its id, a space and its version on a line
        // of its own. Searching for a newline, the id and a space finds that heading and not a
        // mention in the middle of a licence's line.
        var notices = top + "THIRD-PARTY-NOTICES.txt";
        if (!entries.TryGetValue(notices, out var entry) || entry.Data is null)
            yield return $"no {notices}";
        else if (!System.Text.Encoding.UTF8.GetString(entry.Data).Contains($"\n{package} ", StringComparison.Ordinal))
            yield return $"{notices} does not name {package}";
    }

    /// <summary>A native file for the archive's system and processor; a program also marked executable
    /// (on Windows: a window program, with the game's icon).</summary>
    private static IEnumerable<string> BinaryProblems(Dictionary<string, Entry> entries, string path, string rid, bool program)
    {
        if (!entries.TryGetValue(path, out var entry) || entry.Data is null)
        {
            yield return $"no {path}";
            yield break;
        }
        var data = entry.Data;
        // Any rid that does not end in arm64 is held to the x64 machine numbers.
        var arm = rid.EndsWith("arm64", StringComparison.Ordinal);
        string? found;
        switch (rid.Split('-')[0])
        {
            case "linux":
                const int ELF_X64 = 62, ELF_ARM64 = 183;
                // The machine number is the 16-bit field at offset 18, hence the minimum of 20
                // bytes.
                found = data.Length < 20 || BinaryPrimitives.ReadUInt32BigEndian(data) != 0x7f454c46 ? "not an ELF file"
                    : BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(18)) != (arm ? ELF_ARM64 : ELF_X64) ? $"not built for {rid}" : null;
                break;
            case "osx":
                const uint MACH_X64 = 0x01000007, MACH_ARM64 = 0x0100000c;
                // The magic number must stand at the very start, so a universal file is refused
                // here although IsNativeProgram can read one: each Mac archive is for one
                // processor.
                found = data.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(data) != 0xfeedfacf ? "not a 64-bit Mach-O file"
                    : BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(4)) != (arm ? MACH_ARM64 : MACH_X64) ? $"not built for {rid}"
                    // Apple silicon runs no code without a signature; an ad-hoc one (what the build gives) will do.
                    : arm && !HasCodeSignature(data) ? "not signed: Apple silicon refuses to run unsigned code" : null;
                break;
            default:
                // WindowsProblem gets no rid, because x64 is the only Windows processor it
                // accepts.
                found = WindowsProblem(data, program);
                break;
        }
        if (found is not null)
            yield return $"{path}: {found}";
        // Reported beside any fault found above, not instead of it. Windows is left out because it
        // does not start programs by a mode bit.
        if (program && !rid.StartsWith("win", StringComparison.Ordinal) && !entry.Executable)
            yield return $"{path}: not marked executable";
    }

    /// <summary>
    /// Looks only for the presence of a signature command and does not verify the signature. The
    /// caller has already made sure of the 32 header bytes.
    /// </summary>
    private static bool HasCodeSignature(byte[] image)
    {
        const uint CODE_SIGNATURE = 0x1d;
        var commands = BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(16));
        // Load commands follow the 32-byte header, and each starts with its type and its whole
        // size. A first command of 72 bytes puts the next one at 104.
        var at = 32;
        for (var i = 0; i < commands && at + 8 <= image.Length; i++)
        {
            if (BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(at)) == CODE_SIGNATURE) return true;
            var size = (int)BinaryPrimitives.ReadUInt32LittleEndian(image.AsSpan(at + 4));
            // A command is at least its own 8 bytes. A size of 0 would keep the loop on the same
            // spot, and one too large for an int turns negative; both end the search as unsigned.
            if (size < 8) return false;
            at += size;
        }
        return false;
    }

    /// <summary>
    /// Returns the first fault only, or null. A library such as raylib.dll needs just the right
    /// processor; the checks after that concern the game's own program.
    /// </summary>
    private static string? WindowsProblem(byte[] data, bool program)
    {
        try
        {
            using var pe = new PEReader(new MemoryStream(data));
            var headers = pe.PEHeaders;
            if (headers.CoffHeader.Machine != Machine.Amd64) return "not built for win-x64";
            if (!program) return null;
            if (headers.PEHeader!.Subsystem != Subsystem.WindowsGui) return "a console program: a console window would open behind the game";
            if (!ResourceTypes(pe).Contains(GROUP_ICON)) return "carries no icon";
            // The manifest is embedded as plain text, so the raw bytes are searched for the exact
            // attribute, quotes included.
            if (data.AsSpan().IndexOf(System.Text.Encoding.UTF8.GetBytes($"name=\"{ID}\"")) < 0)
                return $"its manifest does not name it {ID}";
            // Only a name that is found and differs is a fault; a null result passes.
            if (WindowsVersion.Text(data, "OriginalFilename") is { } original && original != "Quorrin.exe")
                return $"its version resource calls it {original}";
            return HasCopyright(data) ? null : "its version resource has no copyright";
        }
        catch (BadImageFormatException)
        {
            return "not a Windows program";
        }
    }

    private const uint GROUP_ICON = 14;

    /// <summary>The version resource's LegalCopyright string is not empty: its value length, two words before the key, counts
    /// more than the closing zero.</summary>
    private static bool HasCopyright(byte[] data)
    {
        // The key is stored as UTF-16 with three 16-bit words in front of it, and the value length
        // is the middle one. Requiring 6 refuses both -1 (not found) and a match too near the
        // start to have those words. A one-letter value counts 2 with its closing zero, so it
        // passes.
        var key = data.AsSpan().IndexOf(System.Text.Encoding.Unicode.GetBytes("LegalCopyright\0"));
        return key >= 6 && BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(key - 4)) > 1;
    }

    /// <summary>The numbered resource types at the top of the resource table.</summary>
    private static IEnumerable<uint> ResourceTypes(PEReader pe)
    {
        var table = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        // An image without resources gives an empty list, which the caller reports as having no
        // icon.
        if (table.Size == 0) return [];
        var block = pe.GetSectionData(table.RelativeVirtualAddress);
        if (block.Length < 16) return [];
        var reader = block.GetReader();
        // The directory header is 16 bytes and ends with two counts, named entries and then
        // numbered ones. Named entries come first at 8 bytes each, so with 2 of them the numbered
        // ones start at 32.
        reader.Offset = 12;
        var named = reader.ReadUInt16();
        var numbered = reader.ReadUInt16();
        reader.Offset = 16 + 8 * named;
        var types = new List<uint>();
        for (var i = 0; i < numbered && reader.RemainingBytes >= 8; i++)
        {
            types.Add(reader.ReadUInt32());
            // The second half of each entry is an offset to the next level, which is not needed;
            // reading it moves on to the next entry.
            reader.ReadUInt32();
        }
        return types;
    }

    private static IEnumerable<string> InfoPlistProblems(Dictionary<string, Entry> entries, string path, string version)
    {
        if (!entries.TryGetValue(path, out var entry) || entry.Data is null)
        {
            yield return $"no {path}";
            yield break;
        }
        var values = new Dictionary<string, string>();
        // A property list holds its keys and values as alternating siblings, so each key's value
        // is the element after it. Only direct children of the top dict are read, and a document
        // without one leaves no values, so all three checks below report.
        var keys = XDocument.Parse(System.Text.Encoding.UTF8.GetString(entry.Data)).Root?.Element("dict")?.Elements().ToList() ?? [];
        for (var i = 0; i + 1 < keys.Count; i++)
            if (keys[i].Name == "key") values[keys[i].Value] = keys[i + 1].Value;
        var executable = values.GetValueOrDefault("CFBundleExecutable");
        // The name is turned into a path beside the plist: "Contents/Info.plist" becomes
        // "Contents/MacOS/Quorrin".
        if (executable is null || !entries.ContainsKey(path.Replace("Info.plist", "MacOS/" + executable, StringComparison.Ordinal)))
            yield return $"{path}: CFBundleExecutable names no program in Contents/MacOS";
        if (values.GetValueOrDefault("CFBundleShortVersionString") != version)
            yield return $"{path}: CFBundleShortVersionString is not {version}";
        // The icon is looked up by the exact text, so the plist must give the file name with its
        // ending.
        if (values.GetValueOrDefault("CFBundleIconFile") is not { } icon || !entries.ContainsKey(path.Replace("Info.plist", "Resources/" + icon, StringComparison.Ordinal)))
            yield return $"{path}: CFBundleIconFile names no icon in Contents/Resources";
    }

    // The assemblies are most of an archive and nothing here reads them; every other file is kept to be read.
    private static bool Kept(string name) => !name.EndsWith(".dll", StringComparison.Ordinal) || name.EndsWith("raylib.dll", StringComparison.Ordinal);

    private static Dictionary<string, Entry> ReadTar(string path)
    {
        var entries = new Dictionary<string, Entry>();
        using var file = File.OpenRead(path);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
        {
            // Some tar tools put "./" before each name; without it the keys have the same form as
            // those from ReadZip and match the paths the checks build.
            var name = entry.Name.StartsWith("./", StringComparison.Ordinal) ? entry.Name[2..] : entry.Name;
            if (entry.EntryType == TarEntryType.Directory) continue;
            byte[]? data = null;
            if (entry.DataStream is { } stream && Kept(name))
            {
                // The tar is read forward through gzip, so the content must be copied before the
                // next entry is asked for.
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                data = copy.ToArray();
            }
            entries[name] = new Entry((entry.Mode & UnixFileMode.UserExecute) != 0, data);
        }
        return entries;
    }

    private static Dictionary<string, Entry> ReadZip(string path)
    {
        var entries = new Dictionary<string, Entry>();
        using var zip = ZipFile.OpenRead(path);
        foreach (var entry in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
        {
            byte[]? data = null;
            if (Kept(entry.FullName))
            {
                using var stream = entry.Open();
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                data = copy.ToArray();
            }
            // The upper 16 bits hold the Unix mode when the packer stored one, and the mask is the
            // owner's execute bit. ArchiveProblems accepts a zip only for Windows, where
            // BinaryProblems does not ask for this mark.
            entries[entry.FullName] = new Entry(((entry.ExternalAttributes >> 16) & 0b001_000_000) != 0, data);
        }
        return entries;
    }
}
