using Lumora.Engine.Storage;

namespace Lumora.Game.Tests.Services.Backend;

/// <summary>A credential store in memory that can be told to refuse writes, like a locked keyring.</summary>
internal sealed class MemoryCredentialStore : ICredentialStore
{
    public Dictionary<string, string> Secrets { get; } = new(StringComparer.Ordinal);

    public bool RefuseWrites { get; set; }

    public string? Get(string name) => Secrets.TryGetValue(name, out var s) ? s : null;

    public bool Set(string name, string secret)
    {
        if (RefuseWrites) return false;
        Secrets[name] = secret;
        return true;
    }

    public bool Delete(string name)
    {
        Secrets.Remove(name);
        return true;
    }
}
