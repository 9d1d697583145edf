namespace Lumora.Engine.Tests.Scenes;

/// <summary>
/// The calls recorded by the test that opened it. Components write to the journal of the current
/// flow, so tests running in parallel never see each other's calls.
/// </summary>
public sealed class CallJournal : IDisposable
{
    private static readonly AsyncLocal<CallJournal?> current = new();
    private readonly CallJournal? outer;

    public CallJournal()
    {
        outer = current.Value;
        current.Value = this;
    }

    public List<string> Entries { get; } = new();

    public static void Write(string entry) => current.Value?.Entries.Add(entry);

    /// <summary>The entries so far, which are then forgotten.</summary>
    public string[] Take()
    {
        var taken = Entries.ToArray();
        Entries.Clear();
        return taken;
    }

    /// <summary>The entries so far that end with one of the suffixes, which are then all forgotten.</summary>
    public string[] Take(params string[] suffixes) => Take().Where(e => suffixes.Any(s => e.EndsWith(s, StringComparison.Ordinal))).ToArray();

    public void Dispose() => current.Value = outer;
}
