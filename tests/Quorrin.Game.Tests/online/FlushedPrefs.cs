/*
 * Keeps working values in one dictionary and replaces a second one with a copy on Save, so OnDisk
 * is empty until the first flush.
 */
using Quorrin.Game.Platform;

namespace Quorrin.Game.Tests.Online;

/// <summary>A settings store whose "disk" copy changes only when the store is flushed: what a crash would leave.</summary>
public sealed class FlushedPrefs : IPrefs
{
    private readonly Dictionary<string, object> _values = new();
    private Dictionary<string, object> _onDisk = new();

    public IReadOnlyDictionary<string, object> OnDisk => _onDisk;

    /// <summary>
    /// A value stored as another type counts as missing here, although HasKey still finds it.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();
    /// <summary>
    /// Without the copy, later writes would appear in OnDisk unflushed.
    /// </summary>
    public void Save() => _onDisk = new Dictionary<string, object>(_values);
}
