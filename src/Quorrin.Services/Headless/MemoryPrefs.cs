using Quorrin.Game.Platform;

namespace Quorrin.Services.Headless;

/// <summary>
/// The settings store of a headless run: kept in memory only. A key holds one value of one type;
/// reading it as the other type gives the reader's default, as a missing key does.
/// </summary>
public sealed class MemoryPrefs : IPrefs
{
    private readonly Dictionary<string, object> _values = new();

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public string GetString(string key, string defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);
    public void DeleteAll() => _values.Clear();

    /// <summary>Nothing to write: the store lives as long as the run.</summary>
    public void Save() { }
}
