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

    /// <summary>
    /// Runs <paramref name="changes"/> as one transaction: every key it sets or deletes reaches the
    /// disk together when it returns, and a process killed at any moment keeps all of them or none.
    /// A change that moves value (a price paid for an order, a reward for a claim) is written this
    /// way. An exception thrown out of <paramref name="changes"/> undoes every change of it, in memory
    /// and on the disk, and is thrown on. Called inside another change, it is a part of that one:
    /// written with it, and undone with it. Other threads wait while it runs.
    /// </summary>
    void Transact(Action changes);

    /// <summary>
    /// Writes are durable already; kept because callers ask for it at save points. While
    /// <see cref="WritesFailing"/>, it tries once more to store what the disk refused.
    /// </summary>
    void Save();

    /// <summary>
    /// True while changes are not reaching the disk (a full disk, a file that can only be read):
    /// the values answered are the game's, but a restart would lose what the disk refused. False
    /// again once a write reaches the disk, with everything refused before it.
    /// </summary>
    bool WritesFailing => false;
}
