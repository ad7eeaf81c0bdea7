namespace Quorrin.Game.Platform;

/// <summary>
/// The key-value settings store that keeps the player's progress: 32-bit integers and
/// strings under string keys. A write is visible to every later read at once; values
/// survive a pause or a normal end of the application.
/// </summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Writes the store to permanent storage now.</summary>
    void Save();
}
