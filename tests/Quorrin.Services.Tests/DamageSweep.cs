namespace Quorrin.Services.Tests;

/// <summary>Every way one damaged byte, one flipped bit or a cut can change a small file, each with a name for failure messages.</summary>
internal static class DamageSweep
{
    public static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", name));

    /// <summary>One byte of each kind a JSON reader tells apart: structure, blanks, digits, letters, escapes, bytes that are not text.</summary>
    private static readonly byte[] _substitutes = "\"\\{}[],: \n0795aeZ-."u8.ToArray().Concat(new byte[] { 0x00, 0x7F, 0x80, 0xBF, 0xC3, 0xE2, 0xFF }).ToArray();

    public enum Kind { Substitution, BitFlip, Cut }

    /// <summary>Each byte inverted, each bit flipped, each cut: few enough to start a store on disk for every one.</summary>
    public static IEnumerable<(string What, byte[] Bytes)> Of(byte[] original) =>
        Every(original).Where(d => d.Kind != Kind.Substitution || d.What.EndsWith("inverted", StringComparison.Ordinal)).Select(d => (d.What, d.Bytes));

    /// <summary>Every substitution by a byte of each kind, every bit flip and every cut, each with the first position it touches.</summary>
    public static IEnumerable<(string What, Kind Kind, int Position, byte[] Bytes)> Every(byte[] original)
    {
        for (var i = 0; i < original.Length; i++)
        {
            yield return ($"byte {i} inverted", Kind.Substitution, i, With(original, i, (byte)~original[i]));
            foreach (var substitute in _substitutes)
                if (substitute != original[i])
                    yield return ($"byte {i} replaced by 0x{substitute:X2}", Kind.Substitution, i, With(original, i, substitute));
            for (var bit = 0; bit < 8; bit++)
                yield return ($"byte {i} bit {bit} flipped", Kind.BitFlip, i, With(original, i, (byte)(original[i] ^ (1 << bit))));
        }
        for (var length = 0; length < original.Length; length++)
            yield return ($"cut to {length} bytes", Kind.Cut, length, original[..length]);
    }

    private static byte[] With(byte[] original, int index, byte value)
    {
        var copy = (byte[])original.Clone();
        copy[index] = value;
        return copy;
    }
}

/// <summary>
/// A saved file's newest generation damaged every way <see cref="DamageSweep.Every"/> knows, read with and without its
/// whole previous generation. With it, every entry is as last written or as the write before; alone, no entry
/// takes a value it never had (where <c>checkedEntries</c>) and one damaged byte costs one entry. A file without
/// checks cannot tell damage that leaves it valid from a write: that costs the damaged entry, backup or not.
/// </summary>
internal sealed class GenerationSweep<T>(Func<byte[], Quorrin.Services.Storage.Reading<T>> read, bool checkedEntries)
{
    public int Starts { get; private set; }
    public int LostAlone { get; private set; }
    public int LostAloneToCuts { get; private set; }
    public int MostLostToOneByte { get; private set; }
    public int BackToTheWriteBefore { get; private set; }
    public int Undetectable { get; private set; }
    public List<string> Failures { get; } = new();

    public string Figures(string what) =>
        $"{Starts} damaged starts of {what}: alone, {LostAlone} entries lost ({LostAloneToCuts} to cuts, at most {MostLostToOneByte} to one byte); " +
        $"with the backup, {BackToTheWriteBefore} entries went back to the write before and none was lost" +
        (checkedEntries ? "" : $"; {Undetectable} damaged files read as valid, each costing its damaged entry");

    public GenerationSweep<T> Run(byte[] current, byte[] previous)
    {
        var want = read(current);
        var before = read(previous);
        if (!want.IsWhole || !before.IsWhole) throw new InvalidOperationException("the sweep starts from whole files");
        foreach (var (what, kind, _, bytes) in DamageSweep.Every(current))
        {
            Starts++;
            var damaged = read(bytes);
            var withBackup = damaged.IsWhole ? damaged.Entries : Quorrin.Services.Storage.Restored<T>.From(damaged, before).Values;
            var undetectable = !checkedEntries && damaged.IsWhole && !bytes.AsSpan().SequenceEqual(current);
            if (undetectable) Undetectable++;
            foreach (var key in undetectable ? [] : want.Entries.Keys.Union(before.Entries.Keys).Union(withBackup.Keys))
            {
                var got = Get(withBackup, key);
                if (!Same(got, Get(want.Entries, key)) && !Same(got, Get(before.Entries, key))) Failures.Add($"{what}, with the backup: \"{key}\" is wrong");
                else if (!Same(got, Get(want.Entries, key))) BackToTheWriteBefore++;
            }
            var alone = damaged.IsWhole ? damaged.Entries : Quorrin.Services.Storage.Restored<T>.From(damaged, null).Values;
            var changed = want.Entries.Keys.Count(k => alone.ContainsKey(k) && !Same(Get(alone, k), Get(want.Entries, k)));
            var unknown = alone.Keys.Count(k => !want.Entries.ContainsKey(k));
            var lost = want.Entries.Keys.Count(k => !alone.ContainsKey(k));
            if (checkedEntries && changed + unknown > 0) Failures.Add($"{what}, alone: {changed + unknown} entries read wrong");
            if (kind != DamageSweep.Kind.Cut && lost + changed > 1) Failures.Add($"{what}, alone: {lost + changed} entries lost or changed");
            LostAlone += lost;
            if (kind == DamageSweep.Kind.Cut) LostAloneToCuts += lost;
            else MostLostToOneByte = Math.Max(MostLostToOneByte, lost);
        }
        return this;
    }

    private static (bool Has, T? Value) Get(Dictionary<string, T> values, string key) => values.TryGetValue(key, out var v) ? (true, v) : (false, default);

    private static bool Same((bool Has, T? Value) a, (bool Has, T? Value) b) => a.Has == b.Has && EqualityComparer<T?>.Default.Equals(a.Value, b.Value);
}
