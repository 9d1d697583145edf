using Lumora.Engine.Storage;

namespace Lumora.Game.Tests.Economy;

/// <summary>
/// Stored settings in memory that tell after every commit (a write outside a change, or a whole
/// change): what <see cref="Committed"/> sees is what a game killed at that moment would find.
/// </summary>
internal sealed class CommitRecorder : IStoredSettings
{
    private readonly MemoryStoredSettings inner = new();
    // The kind each key was last written as, so a copy can be made of what is stored.
    private readonly Dictionary<string, char> kinds = new(StringComparer.Ordinal);
    private int depth;

    /// <summary>Called with the settings as they stand after each commit.</summary>
    public Action<IStoredSettings>? Committed { get; set; }

    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

    public bool HasKey(string key) => inner.HasKey(key);

    public void SetInt(string key, int value) => Commit(() => inner.SetInt(key, value), key, 'i');

    public void SetFloat(string key, float value) => Commit(() => inner.SetFloat(key, value), key, 'f');

    public void SetString(string key, string value) => Commit(() => inner.SetString(key, value), key, 's');

    /// <summary>A copy of what is stored now: the save a game killed at this commit would start from.</summary>
    public MemoryStoredSettings Snapshot()
    {
        var copy = new MemoryStoredSettings();
        foreach (var (key, kind) in kinds)
        {
            if (!inner.HasKey(key)) continue;
            switch (kind)
            {
                case 'i': copy.SetInt(key, inner.GetInt(key)); break;
                case 'f': copy.SetFloat(key, inner.GetFloat(key)); break;
                default: copy.SetString(key, inner.GetString(key)); break;
            }
        }
        return copy;
    }

    public void DeleteKey(string key) => Commit(() => inner.DeleteKey(key));

    public void DeleteAll() => Commit(inner.DeleteAll);

    public void Transact(Action changes)
    {
        depth++;
        try
        {
            inner.Transact(changes);
        }
        finally
        {
            depth--;
        }
        if (depth == 0) Committed?.Invoke(this);
    }

    public void Save()
    {
    }

    private void Commit(Action write, string? key = null, char kind = ' ')
    {
        write();
        if (key is not null) kinds[key] = kind;
        if (depth == 0) Committed?.Invoke(this);
    }
}
