using Quorrin.Game.Platform;

namespace Quorrin.Services.Headless;

/// <summary>
/// The settings store of a headless run: kept in memory only. A key holds one value of one type;
/// reading it as the other type gives the reader's default, as a missing key does. Numbers are kept
/// apart from texts, so that writing one allocates nothing.
/// </summary>
public sealed class MemoryPrefs : IPrefs
{
    private readonly Dictionary<string, int> _numbers = new();
    private readonly Dictionary<string, string> _texts = new();

    public int GetInt(string key, int defaultValue = 0) => _numbers.TryGetValue(key, out var i) ? i : defaultValue;

    public void SetInt(string key, int value)
    {
        _texts.Remove(key);
        _numbers[key] = value;
    }

    public string GetString(string key, string defaultValue = "") => _texts.TryGetValue(key, out var s) ? s : defaultValue;

    public void SetString(string key, string value)
    {
        _numbers.Remove(key);
        _texts[key] = value;
    }

    public bool HasKey(string key) => _numbers.ContainsKey(key) || _texts.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _numbers.Remove(key);
        _texts.Remove(key);
    }

    public void DeleteAll()
    {
        _numbers.Clear();
        _texts.Clear();
    }

    /// <summary>Nothing to write: the store lives as long as the run.</summary>
    public void Save() { }
}
