using System.Runtime.InteropServices;

namespace Lumora.Engine.Storage;

/// <summary>
/// Where the game keeps its stored settings, log and persistent files, always an absolute folder:
/// <c>LUMORA_DATA_DIR</c> when set; else <c>$XDG_DATA_HOME/lumora</c> when that is an absolute
/// path; else <c>$HOME/.local/share/lumora</c> when HOME is an absolute path to an existing
/// folder; else the same under the home folder the system keeps for the user's account. The data
/// folder never depends on the folder the game is started from.
/// </summary>
public static class DataFolder
{
    public const string OverrideVariable = "LUMORA_DATA_DIR";

    /// <summary>The data folder; throws <see cref="InvalidOperationException"/>, saying why, when there is no usable one.</summary>
    public static string Resolve() => Resolve(out var warning) ?? throw new InvalidOperationException(warning);

    /// <summary>The data folder from this process's environment, or null; see <see cref="Resolve(Func{string, string?}, Func{string?}, out string?)"/>.</summary>
    public static string? Resolve(out string? warning) => Resolve(Environment.GetEnvironmentVariable, AccountHome, out warning);

    /// <summary>
    /// The data folder by the rules above, or null when there is none. <paramref name="warning"/>
    /// says what was passed over (an unusable HOME, a relative XDG_DATA_HOME), for the log; when
    /// null is answered it says why there is no folder.
    /// </summary>
    /// <param name="variable">Reads an environment variable (null when unset).</param>
    /// <param name="accountHome">The home folder of the user's account as the system records it, or null.</param>
    public static string? Resolve(Func<string, string?> variable, Func<string?> accountHome, out string? warning)
    {
        ArgumentNullException.ThrowIfNull(variable);
        ArgumentNullException.ThrowIfNull(accountHome);
        warning = null;
        var overridden = variable(OverrideVariable);
        // An explicit choice, like --data-dir: a relative one is meant from where the game is started.
        if (!string.IsNullOrWhiteSpace(overridden)) return Path.GetFullPath(overridden);
        var notes = new List<string>();
        var xdg = variable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg))
        {
            if (Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "lumora");
            notes.Add($"XDG_DATA_HOME (\"{xdg}\") is not an absolute path and is ignored");
        }
        var home = variable("HOME");
        if (UsableHome(home))
        {
            if (notes.Count > 0) warning = notes[0] + ".";
            return UnderHome(home!);
        }
        // The player who finds the data somewhere unexpected is told why, whether HOME is unset or unusable.
        if (string.IsNullOrEmpty(home)) notes.Add("HOME is not set");
        else notes.Add(Path.IsPathFullyQualified(home) ? $"HOME (\"{home}\") is not an existing folder" : $"HOME (\"{home}\") is not an absolute path");
        var account = accountHome();
        if (UsableHome(account))
        {
            if (notes.Count > 0) warning = string.Join("; ", notes) + $"; the data folder is under the account's home folder \"{account}\" instead.";
            return UnderHome(account!);
        }
        notes.Add("the system knows no home folder for this account either");
        warning = string.Join("; ", notes) + $"; set {OverrideVariable} or pass --data-dir to choose the data folder.";
        return null;
    }

    /// <summary>
    /// Creates <paramref name="folder"/> when needed and checks that a file can be written in it;
    /// false with the reason (for a message such as "cannot use the data folder ...: reason").
    /// </summary>
    public static bool TryMakeWritable(string folder, out string reason)
    {
        ArgumentNullException.ThrowIfNull(folder);
        reason = string.Empty;
        if (File.Exists(folder))
        {
            reason = "it is a file, not a folder";
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, ".lumora-write-check-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = ex is UnauthorizedAccessException ? "nothing can be written there (permission denied)" : ex.Message.TrimEnd('.');
            return false;
        }
    }

    private static bool UsableHome(string? home) => !string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home) && Directory.Exists(home);

    private static string UnderHome(string home) => Path.Combine(home, ".local", "share", "lumora");

    /// <summary>The account's home folder from the system's user records (not from HOME), or null.</summary>
    private static string? AccountHome()
    {
        if (!OperatingSystem.IsLinux())
        {
            var profile = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return profile.Length > 0 ? profile : null;
        }
        const int bufferSize = 16 * 1024;
        var buffer = Marshal.AllocHGlobal(bufferSize);
        try
        {
            if (getpwuid_r(geteuid(), out var entry, buffer, bufferSize, out var found) != 0 || found == 0 || entry.Home == 0) return null;
            return Marshal.PtrToStringUTF8(entry.Home);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
    }

    // The C library's account record (Linux layout); only the home folder is read.
    [StructLayout(LayoutKind.Sequential)]
    private struct AccountRecord
    {
        public nint Name;
        public nint Password;
        public uint UserId;
        public uint GroupId;
        public nint Comment;
        public nint Home;
        public nint Shell;
    }

    [DllImport("libc")]
    private static extern uint geteuid();

    [DllImport("libc")]
    private static extern int getpwuid_r(uint userId, out AccountRecord record, nint buffer, nuint bufferSize, out nint result);
}
