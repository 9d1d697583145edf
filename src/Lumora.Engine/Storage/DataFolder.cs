namespace Lumora.Engine.Storage;

/// <summary>
/// Where the game keeps its stored settings, log and persistent files: <c>LUMORA_DATA_DIR</c> when
/// set, else <c>$XDG_DATA_HOME/lumora</c>, else <c>~/.local/share/lumora</c>.
/// </summary>
public static class DataFolder
{
    public const string OverrideVariable = "LUMORA_DATA_DIR";

    public static string Resolve()
    {
        var overridden = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "lumora");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "lumora");
    }
}
