namespace Lumora.Engine.Storage;

/// <summary>
/// The key-value stored settings that survive restarts: integers, floats and strings under string
/// keys. Every write is durable when the call returns. Reading a missing key (or a key holding
/// another type) answers the given default.
/// </summary>
public interface IStoredSettings
{
    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    string GetString(string key, string defaultValue = "");

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>Writes are durable already; kept because callers ask for it at save points.</summary>
    void Save();
}
