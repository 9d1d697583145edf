using System.Runtime.InteropServices;
using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.TestSupport;

/// <summary>
/// The stored settings of a folder driven line by line from the input, in a process whose disk can
/// be made to refuse every write and given room again: a file-size limit of 0 bytes (its signal
/// ignored, as the game ignores it) fails each write as a full disk does, while reads go on.
/// Commands, each answered by one line: "full", "space", "open", "set KEY VALUE", "change KEY
/// VALUE [KEY VALUE ...]" (one transaction; a VALUE of "-" deletes the key), "delete KEY",
/// "delete-all", "save" ("ok failing=True|False" for each), "get KEY" (the text, or "&lt;none&gt;"),
/// "close" (every log line, each as "log: ", then "closed").
/// </summary>
public static partial class SettingsOnAFullDisk
{
    public static void Run(string folder)
    {
        const int fileSizeSignal = 25;
        Signal(fileSizeSignal, 1);
        using var log = new LogCapture();
        SqliteStoredSettings? settings = null;
        while (Console.ReadLine() is { } line)
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "full":
                    Limit(0);
                    break;
                case "space":
                    Limit(null);
                    break;
                case "open":
                    settings = (SqliteStoredSettings)StoredSettingsFactory.Open(folder);
                    break;
                case "set":
                    settings!.SetString(words[1], words[2]);
                    break;
                case "change":
                    settings!.Transact(() =>
                    {
                        for (var i = 1; i + 1 < words.Length; i += 2)
                        {
                            if (words[i + 1] == "-") settings.DeleteKey(words[i]);
                            else settings.SetString(words[i], words[i + 1]);
                        }
                    });
                    break;
                case "delete":
                    settings!.DeleteKey(words[1]);
                    break;
                case "delete-all":
                    settings!.DeleteAll();
                    break;
                case "save":
                    settings!.Save();
                    break;
                case "get":
                    Console.WriteLine(settings!.HasKey(words[1]) ? settings.GetString(words[1]) : "<none>");
                    continue;
                case "close":
                    settings?.Dispose();
                    foreach (var message in log.AllMessages) Console.WriteLine("log: " + message);
                    Console.WriteLine("closed");
                    return;
                default:
                    Console.WriteLine("unknown command " + words[0]);
                    continue;
            }
            Console.WriteLine("ok failing=" + (settings?.WritesFailing ?? false));
        }
    }

    /// <summary>Sets the file-size limit: 0 refuses every write; null lifts it to the hard limit.</summary>
    private static void Limit(ulong? bytes)
    {
        const int fileSizeLimit = 1;
        if (GetResourceLimit(fileSizeLimit, out var limit) != 0) throw new InvalidOperationException("the file-size limit could not be read");
        limit.Current = bytes ?? limit.Max;
        if (SetResourceLimit(fileSizeLimit, ref limit) != 0) throw new InvalidOperationException("the file-size limit could not be set");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ResourceLimit
    {
        public ulong Current;
        public ulong Max;
    }

    [LibraryImport("libc", EntryPoint = "signal")]
    private static partial IntPtr Signal(int number, IntPtr handler);

    [LibraryImport("libc", EntryPoint = "getrlimit")]
    private static partial int GetResourceLimit(int resource, out ResourceLimit limit);

    [LibraryImport("libc", EntryPoint = "setrlimit")]
    private static partial int SetResourceLimit(int resource, ref ResourceLimit limit);
}
