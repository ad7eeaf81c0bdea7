namespace Quorrin.Services.Storage;

/// <summary>
/// The values a damaged file is restored to: every entry its own check vouches for, the rest from the previous
/// generation when that one is whole (so at most the last write is lost), and otherwise whatever could be read.
/// </summary>
internal sealed record Restored<T>(Dictionary<string, T> Values, IReadOnlyList<string> FromPrevious, IReadOnlyList<string> Lost, bool UnnamedLost)
{
    public static Restored<T> From(Reading<T> current, Reading<T>? previous)
    {
        var values = new Dictionary<string, T>(StringComparer.Ordinal);
        var fromPrevious = new List<string>();
        if (previous is { IsWhole: true })
        {
            foreach (var (name, value) in previous.Entries)
                values[name] = value;
            foreach (var (name, value) in current.Entries)
                if (!current.Unchecked.Contains(name) || !previous.Entries.ContainsKey(name))
                    values[name] = value;
            foreach (var (name, value) in previous.Entries)
                if (!current.Entries.TryGetValue(name, out var read) || !EqualityComparer<T>.Default.Equals(read, value))
                    if (EqualityComparer<T>.Default.Equals(values[name], value))
                        fromPrevious.Add(name);
        }
        else
        {
            foreach (var (name, value) in current.Entries)
                values[name] = value;
            // A damaged previous generation still fills what the newest one lost, where its own checks vouch for it.
            if (previous is not null)
                foreach (var (name, value) in previous.Entries)
                    if (!previous.Unchecked.Contains(name) && values.TryAdd(name, value))
                        fromPrevious.Add(name);
        }
        var lost = current.DamagedNames.Where(n => !values.ContainsKey(n)).Order(StringComparer.Ordinal).ToList();
        // Damage whose entry's name could not be read, with no whole generation to say what it held.
        var unnamedLost = current.Incomplete && previous is not { IsWhole: true };
        fromPrevious.Sort(StringComparer.Ordinal);
        return new Restored<T>(values, fromPrevious, lost, unnamedLost);
    }
}
