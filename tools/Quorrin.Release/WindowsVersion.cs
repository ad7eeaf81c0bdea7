using System.Text;

namespace Quorrin.Release;

/// <summary>
/// The compiler writes the program's .dll as the original file name (and internal name) into the version resource that
/// the build then copies into the .exe, so the file's properties on Windows named Quorrin.dll. The two names have the
/// same length, so the value is rewritten in place, and only where it is the .dll's name.
/// </summary>
internal static class WindowsVersion
{
    private static readonly string[] _names = ["OriginalFilename", "InternalName"];

    public static int NameProgram(string exe)
    {
        var data = File.ReadAllBytes(exe);
        var renamed = Rename(data, Path.GetFileNameWithoutExtension(exe) + ".dll", Path.GetFileName(exe));
        File.WriteAllBytes(exe, data);
        Console.WriteLine($"{Path.GetFileName(exe)}: {renamed} version strings name the program");
        return renamed > 0 ? 0 : 1;
    }

    public static int Rename(byte[] data, string from, string to)
    {
        if (from.Length != to.Length) throw new ArgumentException("names of different lengths cannot be rewritten in place");
        var renamed = 0;
        foreach (var key in _names)
        {
            if (Value(data, key) is not { } at) continue;
            var old = Encoding.Unicode.GetBytes(from + "\0");
            if (!data.AsSpan(at).StartsWith(old)) continue;
            Encoding.Unicode.GetBytes(to).CopyTo(data, at);
            renamed++;
        }
        return renamed;
    }

    /// <summary>Where a version string's value starts: after its six-byte header and its key, padded to 32 bits.</summary>
    public static int? Value(byte[] data, string key)
    {
        var at = data.AsSpan().IndexOf(Encoding.Unicode.GetBytes(key + "\0"));
        if (at < 6) return null;
        var start = at - 6;
        var value = start + ((6 + 2 * (key.Length + 1) + 3) & ~3);
        return value < data.Length ? value : null;
    }

    public static string? Text(byte[] data, string key)
    {
        if (Value(data, key) is not { } at) return null;
        var end = at;
        while (end + 1 < data.Length && (data[end] != 0 || data[end + 1] != 0)) end += 2;
        return Encoding.Unicode.GetString(data, at, end - at);
    }
}
