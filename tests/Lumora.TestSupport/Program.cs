using System.Globalization;
using Lumora.Engine.Storage;

namespace Lumora.TestSupport;

/// <summary>
/// What the tests run as a child process:
/// <c>hold-lock FOLDER</c> claims the data folder, prints "held" or "held elsewhere" and waits to be killed;
/// <c>write-settings FOLDER</c> writes <see cref="SettingsRounds"/> rounds into the folder's stored
/// settings for ever, printing each round's number once every write of it has returned;
/// <c>move-value FOLDER [apart]</c> plays <see cref="EconomyRounds"/> the same way;
/// <c>append FOLDER</c> opens "Analytics/events.jsonl" of the folder for appending and prints
/// "opened" or "refused: " and the reason;
/// <c>write-past-limit FOLDER</c> runs <see cref="LimitedWrites"/> in the folder;
/// <c>settings-disk FOLDER</c> runs <see cref="SettingsOnAFullDisk"/> on the folder's stored settings;
/// <c>load-fonts FOLDER</c> hands every file of the folder, in name order, to the window library's
/// font loader, printing each name before and "loaded all" at the end (a crash shows as a missing line).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length is < 2 or > 3)
        {
            Console.Error.WriteLine("usage: Lumora.TestSupport hold-lock|write-settings|move-value|append|write-past-limit|settings-disk|load-fonts FOLDER [apart]");
            return 64;
        }
        switch (args[0])
        {
            case "hold-lock":
                using (var claimed = DataFolderLock.Claim(args[1]))
                {
                    Console.WriteLine(claimed.IsHeld ? "held" : claimed.HeldElsewhere ? "held elsewhere" : "problem: " + claimed.Problem);
                    Console.Out.Flush();
                    // Until killed, or until the test closes the input.
                    Console.In.ReadToEnd();
                }
                return 0;
            case "write-settings":
                using (var settings = (SqliteStoredSettings)StoredSettingsFactory.Open(args[1]))
                {
                    for (var round = SettingsRounds.Last(settings) + 1; ; round++)
                    {
                        SettingsRounds.Write(settings, round);
                        Console.WriteLine(round.ToString(CultureInfo.InvariantCulture));
                        Console.Out.Flush();
                    }
                }
            case "move-value":
                using (var settings = (SqliteStoredSettings)StoredSettingsFactory.Open(args[1]))
                {
                    var apart = args.Length == 3 && args[2] == "apart";
                    EconomyRounds.PayLeftovers(settings, apart);
                    for (var round = EconomyRounds.Last(settings) + 1; ; round++)
                    {
                        EconomyRounds.Play(settings, round, apart);
                        Console.WriteLine(round.ToString(CultureInfo.InvariantCulture));
                        Console.Out.Flush();
                    }
                }
            case "append":
                try
                {
                    using (DataFiles.OpenAppend(args[1], Path.Combine(args[1], "Analytics", "events.jsonl"))) Console.WriteLine("opened");
                }
                catch (IOException e)
                {
                    Console.WriteLine("refused: " + e.Message);
                }
                return 0;
            case "settings-disk":
                SettingsOnAFullDisk.Run(args[1]);
                return 0;
            case "write-past-limit":
                LimitedWrites.Run(args[1]);
                Console.WriteLine("done");
                return 0;
            case "load-fonts":
                FontLoading.LoadEvery(args[1]);
                Console.WriteLine("loaded all");
                return 0;
            default:
                Console.Error.WriteLine("unknown mode " + args[0]);
                return 64;
        }
    }
}
