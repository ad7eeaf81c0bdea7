/*
 * Tests ReleaseCheck.Problems on a miniature release, and WindowsVersion on a made-up Windows
 * program. Complete describes the release in memory as archives of named files, with contents from
 * the small header builders. A test may alter that description, then Check writes the archives and
 * their checksums to a temporary folder, runs the steps kept for after the writing and returns the
 * problems found. The untouched release must give none, and each entry of _faults must give
 * exactly its own message.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using System.Text;

namespace Quorrin.Release.Tests;

/// <summary>
/// The release check on a small stand-in of a whole release (every archive, files of a few bytes with
/// the real headers of each system's programs): a complete one passes, and each way a release can
/// come out wrong is named.
/// </summary>
public sealed class ReleaseCheckTests : IDisposable
{
    private const string VERSION = "1.0.0";
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case writes to a folder of its own
    /// and Dispose deletes only that one.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("quorrin-release-check-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Executable decides the Unix mode of a tar entry. Zip entries are written without it, which
    /// is why the Windows items leave it false.
    /// </summary>
    private sealed record Item(byte[] Data, bool Executable = false);

    /// <summary>A release as its archives' files, before it is written, and what is done to it after.</summary>
    private sealed class Release
    {
        /// <summary>
        /// Archive name to the files inside it, keyed by their full path in the archive with
        /// forward slashes. Faults edit these entries before anything is written.
        /// </summary>
        public readonly Dictionary<string, Dictionary<string, Item>> Archives = [];
        /// <summary>
        /// Steps that receive the release folder once the archives and SHA256SUMS exist, for faults
        /// that must not be covered by the checksums.
        /// </summary>
        public readonly List<Action<string>> AfterWriting = [];
        /// <summary>
        /// The archive names the check is told to expect, held apart from Archives so that an
        /// archive can be missing from one and still asked for in the other.
        /// </summary>
        public readonly List<string> Asked = [];
    }

    private static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    // A 64-bit ELF header; a program also has the one program header that asks for a loader.
    private static byte[] Elf(ushort machine, bool program = false)
    {
        // The file header takes 64 bytes and the single program header the 56 after it, 120 in
        // all. Offsets 32, 54 and 56 tell a reader where that table starts, how long an entry is
        // and how many there are.
        var image = new byte[64 + 56];
        BinaryPrimitives.WriteUInt32BigEndian(image, 0x7f454c46);
        image[4] = 2;
        BinaryPrimitives.WriteUInt16LittleEndian(image.AsSpan(18), machine);
        BinaryPrimitives.WriteUInt64LittleEndian(image.AsSpan(32), 64);
        BinaryPrimitives.WriteUInt16LittleEndian(image.AsSpan(54), 56);
        BinaryPrimitives.WriteUInt16LittleEndian(image.AsSpan(56), 1);
        // The program header is there in both cases and only its type differs: 3 asks for a loader
        // and marks a program, 1 is what a library gets here.
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(64), program ? 3u : 1u);
        return image;
    }

    // A 64-bit Mach-O header and, when signed, a segment-like filler command before the code signature one.
    private static byte[] MachO(uint cpu, bool signed = true, bool program = false)
    {
        var image = new byte[32 + 24 + 16];
        BinaryPrimitives.WriteUInt32LittleEndian(image, 0xfeedfacf);
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(4), cpu);
        // File type 2 is a program and 6 a library. The check for a second program in the Mac
        // bundle depends on this difference, as the file name gives no hint.
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(12), program ? 2u : 6u);
        // The bytes of the signature command are written either way. An unsigned image only counts
        // one command, so a reader that keeps to the count stops before offset 56.
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(16), signed ? 2u : 1u);
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(32), 0x19);
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(36), 24);
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(56), 0x1d);
        BinaryPrimitives.WriteUInt32LittleEndian(image.AsSpan(60), 16);
        return image;
    }

    /// <summary>A real (if empty) Windows program, with or without a group icon in its resources.</summary>
    private static byte[] Pe(Machine machine, Subsystem subsystem, bool icon, bool program = true)
    {
        // The metadata holds just what a managed image needs: a module, an assembly and the
        // <Module> type, which must be the first type row.
        var metadata = new MetadataBuilder();
        metadata.AddModule(0, metadata.GetOrAddString("Quorrin.exe"), metadata.GetOrAddGuid(Guid.NewGuid()), default, default);
        metadata.AddAssembly(metadata.GetOrAddString("Quorrin"), new Version(1, 0), default, default, 0, AssemblyHashAlgorithm.None);
        metadata.AddTypeDefinition(default, default, metadata.GetOrAddString("<Module>"), default,
            MetadataTokens.FieldDefinitionHandle(1), MetadataTokens.MethodDefinitionHandle(1));
        // A library differs from a program only by the added Dll flag, since ExecutableImage is
        // set on both. Without an icon the image gets no resource section builder at all.
        var pe = new ManagedPEBuilder(new PEHeaderBuilder(machine: machine, subsystem: subsystem,
            imageCharacteristics: program ? Characteristics.ExecutableImage : Characteristics.ExecutableImage | Characteristics.Dll), new MetadataRootBuilder(metadata),
            new BlobBuilder(), nativeResources: icon ? new GroupIconTable() : null);
        var blob = new BlobBuilder();
        pe.Serialize(blob);
        return blob.ToArray();
    }

    /// <summary>The program as the build makes it: its manifest's identity and a version resource's copyright string after
    /// the image (the check reads them as bytes).</summary>
    private static byte[] WithIdentity(byte[] image, string name = "io.quorringames.Quorrin", string copyright = "Copyright © The Quorrin project",
        string original = "Quorrin.exe")
    {
        // The manifest is plain UTF-8 text, while the version strings after it are UTF-16, so each
        // has to be searched for in its own encoding.
        var manifest = Encoding.UTF8.GetBytes($"<assemblyIdentity version=\"1.0.0.0\" name=\"{name}\" type=\"win32\" />");
        var value = copyright.Length == 0 ? [] : Encoding.Unicode.GetBytes(copyright + "\0");
        var key = Encoding.Unicode.GetBytes("LegalCopyright\0");
        var header = new byte[6];
        // The key takes 30 bytes with its closing zero, and 6 + 30 = 36 is already a multiple of
        // 4, so no padding is needed before the value. Another key here could need some, as
        // VersionString works out.
        BinaryPrimitives.WriteUInt16LittleEndian(header, (ushort)(6 + key.Length + value.Length));
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), (ushort)(value.Length / 2));
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), 1);
        return [.. image, .. manifest, .. header, .. key, .. value, .. VersionString("OriginalFilename", original)];
    }

    // A String of a version resource: length, value length in characters, type 1 (text), the key, padding to 32 bits, the value.
    private static byte[] VersionString(string key, string value)
    {
        var keyBytes = Encoding.Unicode.GetBytes(key + "\0");
        // Padding is counted from the start of the string itself. OriginalFilename gives 6 + 34 =
        // 40 and needs none; a key of 15 letters would give 38 and need 2. The outer remainder
        // turns a result of 4 into 0.
        var padding = (4 - (6 + keyBytes.Length) % 4) % 4;
        var valueBytes = Encoding.Unicode.GetBytes(value + "\0");
        var header = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header, (ushort)(6 + keyBytes.Length + padding + valueBytes.Length));
        // The value length counts characters with the closing zero, but the total length before it
        // counts bytes. For Quorrin.exe that is 12 characters, and 40 + 24 = 64 bytes in all.
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), (ushort)(value.Length + 1));
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), 1);
        return [.. header, .. keyBytes, .. new byte[padding], .. valueBytes];
    }

    [Fact]
    public void The_windows_programs_version_strings_are_renamed_from_its_dll_in_place()
    {
        // The image starts with the .dll name, which the default argument would not give. Both
        // names have 11 characters, so one can replace the other without moving a byte or changing
        // a length field.
        var image = WithIdentity(Pe(Machine.Amd64, Subsystem.WindowsGui, icon: true), original: "Quorrin.dll");
        var length = image.Length;

        // The result is the number of strings renamed. The second call below finds the old name
        // gone and returns 0, so running it again does no harm.
        Assert.Equal(1, WindowsVersion.Rename(image, "Quorrin.dll", "Quorrin.exe"));

        Assert.Equal(length, image.Length);
        Assert.Equal("Quorrin.exe", WindowsVersion.Text(image, "OriginalFilename"));
        Assert.Equal(0, WindowsVersion.Rename(image, "Quorrin.dll", "Quorrin.exe"));
    }

    // A resource table whose one type is a group icon (14), pointing at an empty directory of names.
    private sealed class GroupIconTable : ResourceSectionBuilder
    {
        protected override void Serialize(BlobBuilder builder, SectionLocation location)
        {
            // The root directory is 16 bytes: 12 zero bytes, then the counts of named entries (0)
            // and numbered entries (1).
            builder.WriteBytes(0, 12);
            builder.WriteUInt16(0);
            builder.WriteUInt16(1);
            builder.WriteUInt32(14);
            // The high bit says that the entry leads to another directory and the rest is its
            // offset: 16 bytes of root and 8 of entry make 24. The 16 zero bytes written next are
            // that directory, with no entries.
            builder.WriteUInt32(0x80000000 | 24);
            builder.WriteBytes(0, 16);
        }
    }

    /// <summary>
    /// The version is a parameter so that a fault can promise another one. The icon name must match
    /// the file that Game puts in Contents/Resources.
    /// </summary>
    private static string InfoPlist(string version) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <plist version="1.0"><dict>
          <key>CFBundleExecutable</key><string>Quorrin</string>
          <key>CFBundleIconFile</key><string>quorrin.icns</string>
          <key>CFBundleShortVersionString</key><string>{version}</string>
        </dict></plist>
        """;

    /// <summary>
    /// With two dollar signs a single brace is plain JSON and a double one inserts a value. The
    /// native part brings its own leading comma, so the JSON stays valid without it. The path under
    /// runtimes/any/native is not where Game puts the library, so the complete release passes only
    /// if the check does not insist on that path.
    /// </summary>
    private static string Deps(string assembly, string? native = null) => $$"""
        { "targets": { ".NETCoreApp,Version=v10.0/any": {
          "Program/1.0.0": { "runtime": { "{{assembly}}": {} } {{(native is null ? "" : $$""", "native": { "runtimes/any/native/{{native}}": {} }""")}} }
        } } }
        """;

    /// <summary>
    /// Each package gets a heading between two lines of equals signs. Leaving a name out of the
    /// arguments is how a fault makes incomplete notices.
    /// </summary>
    private static string Notices(params string[] packages) =>
        "Quorrin: third-party software\n" + string.Concat(packages.Select(p => $"\n=====\n{p} 1.0.0\n=====\nLicence: MIT\n"));

    private static Dictionary<string, Item> Game(string rid)
    {
        // The top folder has the archive's name without its extension, and every file must lie
        // below it.
        var top = $"quorrin-{VERSION}-{rid}/";
        // Picks the program's folder, the program and the raylib library for the platform. The
        // last arm takes any other rid, which from Complete means osx-arm64. Program and library
        // must be for the same processor, or the complete release would itself be faulty.
        var (app, program, raylib) = rid switch
        {
            "linux-x64" => (top + "lib/quorrin/", new Item(Elf(62, program: true), true), ("libraylib.so", new Item(Elf(62)))),
            "win-x64" => (top, new Item(WithIdentity(Pe(Machine.Amd64, Subsystem.WindowsGui, icon: true))), ("raylib.dll", new Item(Pe(Machine.Amd64, Subsystem.WindowsCui, icon: false, program: false)))),
            "osx-x64" => (top + "Quorrin.app/Contents/MacOS/", new Item(MachO(0x01000007, program: true), true), ("libraylib.dylib", new Item(MachO(0x01000007)))),
            _ => (top + "Quorrin.app/Contents/MacOS/", new Item(MachO(0x0100000c, program: true), true), ("libraylib.dylib", new Item(MachO(0x0100000c)))),
        };
        var files = new Dictionary<string, Item>
        {
            [app + (rid == "win-x64" ? "Quorrin.exe" : "Quorrin")] = program,
            [app + raylib.Item1] = raylib.Item2,
            [app + "Quorrin.Game.dll"] = new(Text("MZ")),
            [app + "Quorrin.deps.json"] = new(Text(Deps("Quorrin.Game.dll", raylib.Item1))),
            [app + "quorrin.settings.json"] = new(Text("{}")),
            [Assets(rid) + "assets/manifest.json"] = new(Text("{}")),
            [Assets(rid) + "assets/Fonts/OFL.txt"] = new(Text("SIL Open Font License")),
            [top + "README.txt"] = new(Text("Quorrin")),
            [top + "THIRD-PARTY-NOTICES.txt"] = new(Text(Notices("Npgsql", "Raylib-cs"))),
        };
        // The Linux archive also carries what a desktop installation needs. Each file's content is
        // just its own path, and only install.sh is marked executable.
        if (rid == "linux-x64")
            foreach (var file in new[] { "install.sh", "bin/quorrin", "share/applications/io.quorringames.Quorrin.desktop",
                         "share/metainfo/io.quorringames.Quorrin.metainfo.xml", "share/icons/hicolor/256x256/apps/io.quorringames.Quorrin.png" })
                files[top + file] = new(Text(file), file == "install.sh");
        if (rid.StartsWith("osx", StringComparison.Ordinal))
        {
            files[top + "Quorrin.app/Contents/Info.plist"] = new(Text(InfoPlist(VERSION)));
            files[top + "Quorrin.app/Contents/Resources/quorrin.icns"] = new(Text("icns"));
        }
        return files;
    }

    /// <summary>
    /// Has to agree with the folders in Game: on Linux and Windows the assets lie beside the
    /// program, on a Mac in Resources rather than in MacOS.
    /// </summary>
    private static string Assets(string rid) =>
        rid.StartsWith("osx", StringComparison.Ordinal) ? $"quorrin-{VERSION}-{rid}/Quorrin.app/Contents/Resources/"
        : rid == "linux-x64" ? $"quorrin-{VERSION}-{rid}/lib/quorrin/" : $"quorrin-{VERSION}-{rid}/";

    private static Dictionary<string, Item> Server(string rid)
    {
        var top = $"quorrin-server-{VERSION}-{rid}/";
        return new()
        {
            [top + "Quorrin.Backend"] = new(Elf(rid == "linux-x64" ? (ushort)62 : (ushort)183, program: true), true),
            [top + "backend.settings.json"] = new(Text("{}")),
            [top + "Quorrin.Backend.deps.json"] = new(Text(Deps("Quorrin.Backend.dll"))),
            [top + "Quorrin.Backend.dll"] = new(Text("MZ")),
            [top + "quorrin-server.service"] = new(Text("[Unit]")),
            [top + "README.md"] = new(Text("# server")),
            [top + "THIRD-PARTY-NOTICES.txt"] = new(Text(Notices("Npgsql"))),
        };
    }

    /// <summary>
    /// Builds new dictionaries on every call, so a fault applied to one release cannot reach the
    /// next test.
    /// </summary>
    private static Release Complete()
    {
        var release = new Release();
        foreach (var rid in new[] { "linux-x64", "win-x64", "osx-x64", "osx-arm64" })
            release.Archives[$"quorrin-{VERSION}-{rid}{(rid == "win-x64" ? ".zip" : ".tar.gz")}"] = Game(rid);
        foreach (var rid in new[] { "linux-x64", "linux-arm64" })
            release.Archives[$"quorrin-server-{VERSION}-{rid}.tar.gz"] = Server(rid);
        // The names are copied before a fault is applied. Removing an archive later leaves its
        // name here, and that is how the check can tell that it was not built.
        release.Asked.AddRange(release.Archives.Keys);
        return release;
    }

    /// <summary>
    /// Writes the release and checks it. The order matters: archives first, then their checksums,
    /// then the later steps, then the check. Call it once per test, because ZipArchiveMode.Create
    /// fails on a file that already exists.
    /// </summary>
    private IReadOnlyList<string> Check(Release release)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_root, "release")).FullName;
        foreach (var (name, files) in release.Archives)
        {
            var path = Path.Combine(folder, name);
            if (name.EndsWith(".zip", StringComparison.Ordinal))
            {
                using var zip = ZipFile.Open(path, ZipArchiveMode.Create);
                foreach (var (file, item) in files)
                {
                    // A zip being created allows one open entry at a time, so the stream must be
                    // closed before the next turn of the loop.
                    using var stream = zip.CreateEntry(file).Open();
                    stream.Write(item.Data);
                }
            }
            else
            {
                // Disposal runs in reverse order at the end of this block: the tar writer adds its
                // closing blocks, then the gzip stream finishes and closes the file. Only then can
                // the archive be read for its checksum.
                using var gzip = new GZipStream(File.Create(path), CompressionLevel.Fastest);
                using var tar = new TarWriter(gzip, TarEntryFormat.Pax);
                foreach (var (file, item) in files)
                    tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, file)
                    {
                        DataStream = new MemoryStream(item.Data),
                        Mode = item.Executable ? (UnixFileMode)0b111_101_101 : (UnixFileMode)0b110_100_100,
                    });
            }
        }
        // One line per archive: the lower-case hash, two spaces and the name. The lines come from
        // the archives written, not from those asked for, so an archive that was never built is
        // not listed.
        File.WriteAllLines(Path.Combine(folder, ReleaseCheck.SUMS), release.Archives.Keys.Order(StringComparer.Ordinal)
            .Select(name => $"{Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(folder, name))))}  {name}"));
        // Runs after the checksums are taken, so a changed archive no longer matches its line.
        foreach (var after in release.AfterWriting) after(folder);
        return ReleaseCheck.Problems(folder, VERSION, release.Asked);
    }

    [Fact]
    public void A_complete_release_passes()
    {
        // Guards the fault cases as well: if the untouched release had a problem, they would all
        // report one too many.
        Assert.Empty(Check(Complete()));
    }

    /// <summary>
    /// The names repeat the version as literal text and must change together with VERSION, or the
    /// faults would look for archives that Complete does not make.
    /// </summary>
    private const string LINUX = "quorrin-1.0.0-linux-x64.tar.gz", WINDOWS = "quorrin-1.0.0-win-x64.zip",
        INTEL_MAC = "quorrin-1.0.0-osx-x64.tar.gz", SERVER64 = "quorrin-server-1.0.0-linux-x64.tar.gz";

    /// <summary>
    /// Each entry pairs a change to a complete release with the full text of the one problem it
    /// must cause. A change should break one thing only: the non-executable Linux program keeps its
    /// processor, and the notices without raylib still name Npgsql. The console, icon-less and
    /// 32-bit Windows programs are made without WithIdentity, so those cases hold only while the
    /// check does not also report the missing identity. The Mac program called helper has to be
    /// recognised by its header.
    /// </summary>
    private static readonly Dictionary<string, (Action<Release> Break, string Problem)> _faults = new()
    {
        ["an archive asked for was not built"] = (r => r.Archives.Remove(INTEL_MAC), "quorrin-1.0.0-osx-x64.tar.gz: not built"),
        ["a stale archive lies beside the new ones"] = (r => r.AfterWriting.Add(f => File.WriteAllText(Path.Combine(f, "quorrin-0.9.0-linux-x64.tar.gz"), "old")),
            "quorrin-0.9.0-linux-x64.tar.gz: not one of this release's archives"),
        ["SHA256SUMS leaves an archive out"] = (r => r.AfterWriting.Add(f => File.WriteAllLines(Path.Combine(f, "SHA256SUMS"),
            File.ReadAllLines(Path.Combine(f, "SHA256SUMS")).Where(l => !l.EndsWith(WINDOWS, StringComparison.Ordinal)))), "SHA256SUMS: does not list quorrin-1.0.0-win-x64.zip"),
        ["an archive changed after its checksum was taken"] = (r => r.AfterWriting.Add(f => File.AppendAllText(Path.Combine(f, LINUX), "x")),
            "SHA256SUMS: the checksum of quorrin-1.0.0-linux-x64.tar.gz is not the archive's"),
        ["a file outside the archive's one folder"] = (r => r.Archives[LINUX]["README.txt"] = new(Text("loose")),
            "quorrin-1.0.0-linux-x64.tar.gz: README.txt is outside the one top folder quorrin-1.0.0-linux-x64/"),
        ["the Linux game without raylib"] = (r => r.Archives[LINUX].Remove("quorrin-1.0.0-linux-x64/lib/quorrin/libraylib.so"),
            "quorrin-1.0.0-linux-x64.tar.gz: no quorrin-1.0.0-linux-x64/lib/quorrin/libraylib.so"),
        ["the Linux game not executable"] = (r => r.Archives[LINUX]["quorrin-1.0.0-linux-x64/lib/quorrin/Quorrin"] = new(Elf(62)),
            "quorrin-1.0.0-linux-x64.tar.gz: quorrin-1.0.0-linux-x64/lib/quorrin/Quorrin: not marked executable"),
        ["the Linux game without its menu entry"] = (r => r.Archives[LINUX].Remove("quorrin-1.0.0-linux-x64/share/applications/io.quorringames.Quorrin.desktop"),
            "quorrin-1.0.0-linux-x64.tar.gz: no quorrin-1.0.0-linux-x64/share/applications/io.quorringames.Quorrin.desktop"),
        ["the Intel Mac game with the Apple silicon raylib"] = (r => r.Archives[INTEL_MAC]["quorrin-1.0.0-osx-x64/Quorrin.app/Contents/MacOS/libraylib.dylib"] = new(MachO(0x0100000c)),
            "quorrin-1.0.0-osx-x64.tar.gz: quorrin-1.0.0-osx-x64/Quorrin.app/Contents/MacOS/libraylib.dylib: not built for osx-x64"),
        ["the Apple silicon raylib unsigned"] = (r => r.Archives["quorrin-1.0.0-osx-arm64.tar.gz"]["quorrin-1.0.0-osx-arm64/Quorrin.app/Contents/MacOS/libraylib.dylib"] = new(MachO(0x0100000c, signed: false)),
            "quorrin-1.0.0-osx-arm64.tar.gz: quorrin-1.0.0-osx-arm64/Quorrin.app/Contents/MacOS/libraylib.dylib: not signed: Apple silicon refuses to run unsigned code"),
        ["the Mac bundle promising another version"] = (r => r.Archives[INTEL_MAC]["quorrin-1.0.0-osx-x64/Quorrin.app/Contents/Info.plist"] = new(Text(InfoPlist("0.9.0"))),
            "quorrin-1.0.0-osx-x64.tar.gz: quorrin-1.0.0-osx-x64/Quorrin.app/Contents/Info.plist: CFBundleShortVersionString is not 1.0.0"),
        ["the Mac bundle without its icon"] = (r => r.Archives[INTEL_MAC].Remove("quorrin-1.0.0-osx-x64/Quorrin.app/Contents/Resources/quorrin.icns"),
            "quorrin-1.0.0-osx-x64.tar.gz: quorrin-1.0.0-osx-x64/Quorrin.app/Contents/Info.plist: CFBundleIconFile names no icon in Contents/Resources"),
        ["the Windows game as a console program"] = (r => r.Archives[WINDOWS]["quorrin-1.0.0-win-x64/Quorrin.exe"] = new(Pe(Machine.Amd64, Subsystem.WindowsCui, icon: true)),
            "quorrin-1.0.0-win-x64.zip: quorrin-1.0.0-win-x64/Quorrin.exe: a console program: a console window would open behind the game"),
        ["the Windows game without its icon"] = (r => r.Archives[WINDOWS]["quorrin-1.0.0-win-x64/Quorrin.exe"] = new(Pe(Machine.Amd64, Subsystem.WindowsGui, icon: false)),
            "quorrin-1.0.0-win-x64.zip: quorrin-1.0.0-win-x64/Quorrin.exe: carries no icon"),
        ["the Windows game built for 32-bit"] = (r => r.Archives[WINDOWS]["quorrin-1.0.0-win-x64/Quorrin.exe"] = new(Pe(Machine.I386, Subsystem.WindowsGui, icon: true)),
            "quorrin-1.0.0-win-x64.zip: quorrin-1.0.0-win-x64/Quorrin.exe: not built for win-x64"),
        ["the game carrying the server's own program"] = (r => r.Archives[WINDOWS]["quorrin-1.0.0-win-x64/Quorrin.Backend.exe"] = new(Pe(Machine.Amd64, Subsystem.WindowsCui, icon: false)),
            "quorrin-1.0.0-win-x64.zip: quorrin-1.0.0-win-x64/Quorrin.Backend.exe starts the server on its own; the game runs it inside itself"),
        ["the game without the font's licence"] = (r => r.Archives[WINDOWS].Remove("quorrin-1.0.0-win-x64/assets/Fonts/OFL.txt"),
            "quorrin-1.0.0-win-x64.zip: no quorrin-1.0.0-win-x64/assets/Fonts/OFL.txt"),
        ["notices that leave raylib out"] = (r => r.Archives[WINDOWS]["quorrin-1.0.0-win-x64/THIRD-PARTY-NOTICES.txt"] = new(Text(Notices("Npgsql"))),
            "quorrin-1.0.0-win-x64.zip: quorrin-1.0.0-win-x64/THIRD-PARTY-NOTICES.txt does not name Raylib-cs"),
        ["the runtime's crash-dump program beside the Linux game"] = (r => r.Archives[LINUX]["quorrin-1.0.0-linux-x64/lib/quorrin/createdump"] = new(Elf(62, program: true), true),
            "quorrin-1.0.0-linux-x64.tar.gz: quorrin-1.0.0-linux-x64/lib/quorrin/createdump is a second program beside quorrin-1.0.0-linux-x64/lib/quorrin/Quorrin"),
        ["the runtime's crash-dump program beside the Windows game"] = (r => r.Archives[WINDOWS]["quorrin-1.0.0-win-x64/createdump.exe"] = new(Pe(Machine.Amd64, Subsystem.WindowsCui, icon: false)),
            "quorrin-1.0.0-win-x64.zip: quorrin-1.0.0-win-x64/createdump.exe is a second program beside quorrin-1.0.0-win-x64/Quorrin.exe"),
        ["a program in the Mac bundle under another name"] = (r => r.Archives[INTEL_MAC]["quorrin-1.0.0-osx-x64/Quorrin.app/Contents/MacOS/helper"] = new(MachO(0x01000007, program: true), true),
            "quorrin-1.0.0-osx-x64.tar.gz: quorrin-1.0.0-osx-x64/Quorrin.app/Contents/MacOS/helper is a second program beside quorrin-1.0.0-osx-x64/Quorrin.app/Contents/MacOS/Quorrin"),
        ["the runtime's crash-dump program beside the server"] = (r => r.Archives[SERVER64]["quorrin-server-1.0.0-linux-x64/createdump"] = new(Elf(62, program: true), true),
            "quorrin-server-1.0.0-linux-x64.tar.gz: quorrin-server-1.0.0-linux-x64/createdump is a second program beside quorrin-server-1.0.0-linux-x64/Quorrin.Backend"),
        ["an assembly left out of the game that its .deps.json still names"] = (r => r.Archives[LINUX].Remove("quorrin-1.0.0-linux-x64/lib/quorrin/Quorrin.Game.dll"),
            "quorrin-1.0.0-linux-x64.tar.gz: quorrin-1.0.0-linux-x64/lib/quorrin/Quorrin.deps.json names Quorrin.Game.dll, which is not in the archive"),
        ["the Windows game with the default manifest's identity"] = (r => r.Archives[WINDOWS]["quorrin-1.0.0-win-x64/Quorrin.exe"] = new(WithIdentity(Pe(Machine.Amd64, Subsystem.WindowsGui, icon: true), name: "MyApplication.app")),
            "quorrin-1.0.0-win-x64.zip: quorrin-1.0.0-win-x64/Quorrin.exe: its manifest does not name it io.quorringames.Quorrin"),
        ["the Windows game named after its .dll"] = (r => r.Archives[WINDOWS]["quorrin-1.0.0-win-x64/Quorrin.exe"] = new(WithIdentity(Pe(Machine.Amd64, Subsystem.WindowsGui, icon: true), original: "Quorrin.dll")),
            "quorrin-1.0.0-win-x64.zip: quorrin-1.0.0-win-x64/Quorrin.exe: its version resource calls it Quorrin.dll"),
        ["the Windows game without a copyright"] = (r => r.Archives[WINDOWS]["quorrin-1.0.0-win-x64/Quorrin.exe"] = new(WithIdentity(Pe(Machine.Amd64, Subsystem.WindowsGui, icon: true), copyright: "")),
            "quorrin-1.0.0-win-x64.zip: quorrin-1.0.0-win-x64/Quorrin.exe: its version resource has no copyright"),
        ["the Mac game's assets beside its program"] = (r =>
        {
            // The file is moved, not just removed. The one problem expected is the missing file in
            // Resources; the copy beside the program must neither satisfy the check nor add a
            // second message.
            r.Archives[INTEL_MAC].Remove("quorrin-1.0.0-osx-x64/Quorrin.app/Contents/Resources/assets/manifest.json");
            r.Archives[INTEL_MAC]["quorrin-1.0.0-osx-x64/Quorrin.app/Contents/MacOS/assets/manifest.json"] = new(Text("{}"));
        }, "quorrin-1.0.0-osx-x64.tar.gz: no quorrin-1.0.0-osx-x64/Quorrin.app/Contents/Resources/assets/manifest.json"),
        ["the x64 server built for arm64"] = (r => r.Archives[SERVER64]["quorrin-server-1.0.0-linux-x64/Quorrin.Backend"] = new(Elf(183), true),
            "quorrin-server-1.0.0-linux-x64.tar.gz: quorrin-server-1.0.0-linux-x64/Quorrin.Backend: not built for linux-x64"),
        ["the server without its systemd unit"] = (r => r.Archives[SERVER64].Remove("quorrin-server-1.0.0-linux-x64/quorrin-server.service"),
            "quorrin-server-1.0.0-linux-x64.tar.gz: no quorrin-server-1.0.0-linux-x64/quorrin-server.service"),
    };

    /// <summary>
    /// Hands xUnit the names rather than the entries, because a string can be shown and serialised
    /// as a test case and a delegate cannot. A new entry in _faults becomes a test without further
    /// work.
    /// </summary>
    public static TheoryData<string> FaultNames => new(_faults.Keys);

    [Theory]
    [MemberData(nameof(FaultNames))]
    public void Each_fault_is_named_and_nothing_else(string fault)
    {
        var release = Complete();
        // The change goes in before Check writes anything; those that need the finished files only
        // add a step to AfterWriting here.
        _faults[fault].Break(release);

        // Compares the whole list, so a second message fails the test just as a missing or
        // differently worded one does.
        Assert.Equal([_faults[fault].Problem], Check(release));
    }
}
