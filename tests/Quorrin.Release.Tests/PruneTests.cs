/*
 * Checks that Prune.Run removes the assemblies a program does not need and takes them out of its
 * deps file too. Assembly writes real but empty managed DLLs whose references form a small graph
 * in a temporary folder. The one test prunes that folder from Game and then compares the reported
 * removals, the files left on disk and the entries left in the JSON.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.Json.Nodes;

namespace Quorrin.Release.Tests;

public sealed class PruneTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quorrin-prune-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>A managed assembly of that name that references the others by name, as a compiler would write it.</summary>
    private void Assembly(string name, params string[] references)
    {
        var metadata = new MetadataBuilder();
        metadata.AddModule(0, metadata.GetOrAddString(name + ".dll"), metadata.GetOrAddGuid(Guid.NewGuid()), default, default);
        metadata.AddAssembly(metadata.GetOrAddString(name), new Version(1, 0), default, default, 0, AssemblyHashAlgorithm.None);
        // A reference is only a name in the metadata, so the DLL it names can be written later.
        foreach (var reference in references)
            metadata.AddAssemblyReference(metadata.GetOrAddString(reference), new Version(1, 0), default, default, default, default);
        // The first type row of a module must be <Module>. Both handles point at row 1 of empty
        // tables, which gives it no fields or methods.
        metadata.AddTypeDefinition(default, default, metadata.GetOrAddString("<Module>"), default,
            MetadataTokens.FieldDefinitionHandle(1), MetadataTokens.MethodDefinitionHandle(1));
        var blob = new BlobBuilder();
        new ManagedPEBuilder(new PEHeaderBuilder(imageCharacteristics: Characteristics.Dll), new MetadataRootBuilder(metadata), new BlobBuilder()).Serialize(blob);
        File.WriteAllBytes(Path.Combine(_root, name + ".dll"), blob.ToArray());
    }

    [Fact]
    public void What_the_program_references_stays_and_the_rest_leaves_the_folder_and_the_deps_file()
    {
        // From Game the references lead to Engine, Web, System.Runtime and Web.Kestrel. Mvc refers
        // to Web, but nothing refers to Mvc, so it goes.
        Assembly("Game", "Engine", "Web");
        Assembly("Engine", "System.Runtime");
        Assembly("Web", "Web.Kestrel", "Web.WindowsServer");
        Assembly("Web.Kestrel");
        Assembly("Web.WindowsServer", "Windows.Only");
        Assembly("Windows.Only");
        Assembly("Loader");            // loads Plugin by name at run time
        Assembly("Plugin", "Native.Glue");
        Assembly("Native.Glue");
        Assembly("Mvc", "Web");
        Assembly("System.Runtime");
        File.WriteAllBytes(Path.Combine(_root, "libnative.so"), [0x7f, (byte)'E', (byte)'L', (byte)'F']);
        File.WriteAllText(Path.Combine(_root, "Game.deps.json"), """
            { "targets": { ".NETCoreApp,Version=v10.0/linux-x64": {
                "Game/1.0.0": { "runtime": { "Game.dll": {} } },
                "runtimepack.Some.App.Runtime.linux-x64/10.0.1": { "runtime": { "Mvc.dll": {}, "System.Runtime.dll": {} }, "native": { "libnative.so": {} } },
                "Plugin/1.0.0": { "runtime": { "lib/net8.0/Plugin.dll": {} } }
            } } }
            """);

        // Nothing refers to Plugin, so only keep saves it, and Native.Glue with it. Dropping
        // Web.WindowsServer also cuts the only path to Windows.Only.
        var result = Prune.Run(_root, "Game", keep: ["Plugin"], drop: ["Web.WindowsServer"]);

        Assert.Equal(["Loader.dll", "Mvc.dll", "Web.WindowsServer.dll", "Windows.Only.dll"], result.Removed);
        // Ordinal order puts capitals first, so Web.Kestrel.dll comes before Web.dll and
        // libnative.so comes last.
        Assert.Equal(["Engine.dll", "Game.deps.json", "Game.dll", "Native.Glue.dll", "Plugin.dll", "System.Runtime.dll", "Web.Kestrel.dll", "Web.dll", "libnative.so"],
            Directory.EnumerateFiles(_root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var pack = JsonNode.Parse(File.ReadAllText(Path.Combine(_root, "Game.deps.json")))!["targets"]![".NETCoreApp,Version=v10.0/linux-x64"]!["runtimepack.Some.App.Runtime.linux-x64/10.0.1"]!;
        Assert.Equal(["System.Runtime.dll"], pack["runtime"]!.AsObject().Select(f => f.Key));
        Assert.Equal(["libnative.so"], pack["native"]!.AsObject().Select(f => f.Key));
    }
}
