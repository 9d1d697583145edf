namespace Lumora.Engine.Storage;

/// <summary>
/// Protected storage for credentials (the back-end token), by name. Implementations never write a
/// secret to the log, and answer failures with null or false (logged by name) instead of throwing.
/// Calls may block briefly (a desktop keyring answers over the session bus), so call them at
/// start-up or from a task rather than every frame.
/// </summary>
public interface ICredentialStore
{
    /// <summary>The secret stored under the name, or null when there is none or it cannot be read.</summary>
    string? Get(string name);

    /// <summary>Stores the secret under the name, replacing an earlier one; false when it could not be stored.</summary>
    bool Set(string name, string secret);

    /// <summary>Removes the secret under the name; true when none is stored afterwards.</summary>
    bool Delete(string name);
}
