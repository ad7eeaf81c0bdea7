using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json.Nodes;

namespace Quorrin.Release;

/// <summary>
/// Takes out of a self-contained publish the managed assemblies the program can never load: a self-contained build
/// copies every assembly of each shared framework it uses (MVC, Razor, SignalR, Blazor for a program that serves a
/// few JSON endpoints). What stays is what the program's assemblies reference, followed through every reference, plus
/// the few the libraries load by name at run time (kept). Assemblies dropped by name (Windows-only web servers a
/// program that never asks for them) are not followed. The .deps.json loses the same files, so the host never looks
/// for them.
/// </summary>
internal static class Prune
{
    public sealed record Result(IReadOnlyList<string> Removed, long Bytes);

    public static Result Run(string folder, string program, IReadOnlyCollection<string> keep, IReadOnlyCollection<string> drop)
    {
        var managed = Directory.EnumerateFiles(folder, "*.dll")
            .Select(f => (Path: f, Name: AssemblyName(f)))
            .Where(a => a.Name is not null)
            .ToDictionary(a => a.Name!, a => a.Path, StringComparer.OrdinalIgnoreCase);
        if (!managed.ContainsKey(program))
            throw new InvalidDataException($"{folder} holds no assembly {program}");
        var dropped = drop.ToHashSet(StringComparer.OrdinalIgnoreCase);
        var reached = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var pending = new Stack<string>(keep.Append(program));
        while (pending.TryPop(out var name))
        {
            if (dropped.Contains(name) || !managed.TryGetValue(name, out var path) || !reached.Add(name)) continue;
            foreach (var reference in References(path)) pending.Push(reference);
        }
        var removed = managed.Where(a => !reached.Contains(a.Key)).Select(a => Path.GetFileName(a.Value)).Order(StringComparer.Ordinal).ToList();
        var bytes = removed.Sum(f => new FileInfo(Path.Combine(folder, f)).Length);
        foreach (var file in removed) File.Delete(Path.Combine(folder, file));
        ForgetInDeps(Path.Combine(folder, program + ".deps.json"), removed.ToHashSet(StringComparer.OrdinalIgnoreCase));
        return new Result(removed, bytes);
    }

    private static string? AssemblyName(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        if (!pe.HasMetadata) return null;
        var metadata = pe.GetMetadataReader();
        return metadata.IsAssembly ? metadata.GetString(metadata.GetAssemblyDefinition().Name) : null;
    }

    private static List<string> References(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var metadata = pe.GetMetadataReader();
        return metadata.AssemblyReferences.Select(r => metadata.GetString(metadata.GetAssemblyReference(r).Name)).ToList();
    }

    private static void ForgetInDeps(string depsFile, HashSet<string> removed)
    {
        var deps = JsonNode.Parse(File.ReadAllText(depsFile))!;
        foreach (var (_, target) in deps["targets"]!.AsObject())
            foreach (var (_, library) in target!.AsObject())
                if (library?["runtime"] is JsonObject runtime)
                    foreach (var file in runtime.Select(f => f.Key).Where(f => removed.Contains(Path.GetFileName(f))).ToList())
                        runtime.Remove(file);
        File.WriteAllText(depsFile, deps.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
    }
}
