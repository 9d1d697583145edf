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
public static class SettingsOnAFullDisk
{
    public static void Run(string folder)
    {
        FileSizeLimits.IgnoreSignal();
        using var log = new LogCapture();
        SqliteStoredSettings? settings = null;
        while (Console.ReadLine() is { } line)
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            switch (words[0])
            {
                case "full":
                    FileSizeLimits.Set(0);
                    break;
                case "space":
                    FileSizeLimits.Set(null);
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
}
