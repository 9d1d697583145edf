using Lumora.Game.Core.Singletons;

namespace Lumora.Game.Presentation.Input;

/// <summary>
/// A small debug collector of keyed values. <see cref="AddKey"/> records a key once; while
/// <see cref="text"/> has been set it also appends the key, a tab, the value, a line feed and a
/// carriage return to it.
/// </summary>
public sealed class KeysCatcher : MonoSingleton<KeysCatcher>
{
    /// <summary>The collected text; null until someone sets it.</summary>
    public string? text;

    private readonly HashSet<string> keys = new(StringComparer.Ordinal);

    /// <summary>The keys collected so far.</summary>
    public IReadOnlyCollection<string> Keys => keys;

    public void AddKey(string key, string val)
    {
        if (key is null || !keys.Add(key)) return;
        if (text is not null) text += key + "\t" + val + "\n\r";
    }
}
