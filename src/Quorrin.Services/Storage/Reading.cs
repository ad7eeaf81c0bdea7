namespace Quorrin.Services.Storage;

/// <summary>
/// What one generation of a saved file gave: the entries it could read, which of them a check vouches for, and
/// what it could not read. Messages never hold values: an old installation may have left a password in one.
/// </summary>
internal sealed class Reading<T>
{
    private readonly HashSet<string> _twice = new(StringComparer.Ordinal);

    public Dictionary<string, T> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>Entries read without a check that vouches for them (an older file, or one whose check is damaged).</summary>
    public HashSet<string> Unchecked { get; } = new(StringComparer.Ordinal);

    /// <summary>Names of entries seen damaged, whose values are unknown.</summary>
    public HashSet<string> DamagedNames { get; } = new(StringComparer.Ordinal);

    // What is wrong with the file as a whole ("is not valid JSON"), and the entries that could not be read.
    private readonly List<string> _problems = new();
    private readonly List<string> _entries = new();

    /// <summary>Entries may be missing whose names could not be read (a cut, damage between entries).</summary>
    public bool Incomplete { get; private set; }

    public bool IsWhole => _problems.Count == 0 && _entries.Count == 0;

    /// <summary>What could not be read, in a few words for the log; empty when the file was whole.</summary>
    public string DamageText =>
        string.Join("; ", _problems.Distinct().Concat(_entries.Count == 0 ? [] : ["has damaged entries: " + string.Join(", ", _entries.Distinct())]));

    public void Add(string name, T value, bool vouched)
    {
        if (_twice.Contains(name)) return;
        if (Entries.ContainsKey(name))
        {
            // A name may show twice when damage runs two entries together: a copy its check vouches for wins.
            var firstVouched = !Unchecked.Contains(name);
            if (firstVouched != vouched)
            {
                if (vouched) Entries[name] = value;
                Unchecked.Remove(name);
                _entries.Add("a second copy of an entry, without its check");
                return;
            }
            // Neither copy of a doubled name can be trusted over the other.
            Entries.Remove(name);
            _twice.Add(name);
            Unchecked.Remove(name);
            Damaged(name, "held twice");
            return;
        }
        Entries[name] = value;
        if (!vouched) Unchecked.Add(name);
    }

    /// <param name="quoteName">False where a damaged name could be a secret's bytes.</param>
    public void Damaged(string name, string why, bool quoteName = true)
    {
        DamagedNames.Add(name);
        _entries.Add(quoteName ? $"\"{name}\" ({why})" : $"an entry ({why})");
    }

    /// <summary>Damage to the file as a whole, which may have cost entries nobody can name.</summary>
    public void Broken(string why)
    {
        Incomplete = true;
        _problems.Add(why);
    }

    /// <summary>An entry that could not be read far enough to know its name.</summary>
    public void Unnamed(string what)
    {
        Incomplete = true;
        _entries.Add(what);
    }

    /// <summary>Some entry carried a check, so the file's writer gave one to each.</summary>
    public bool SawChecks { get; set; }

    /// <summary>
    /// For a file whose writer gave every entry a check: an entry without one lost it to damage (a cut or a stray
    /// brace can end an entry early and still leave it readable), so it cannot be taken as it reads.
    /// </summary>
    public void RequireChecks(bool quoteNames = true)
    {
        foreach (var name in Unchecked)
        {
            Entries.Remove(name);
            Damaged(name, "its check is missing", quoteNames);
        }
        Unchecked.Clear();
    }

    public static Reading<T> Unreadable(string why)
    {
        var reading = new Reading<T>();
        reading.Broken(why);
        return reading;
    }
}
