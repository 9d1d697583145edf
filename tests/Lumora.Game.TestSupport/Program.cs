using Lumora.Engine.Storage;

namespace Lumora.Game.TestSupport;

/// <summary>
/// What the game's kill tests run as a child process, on the stored settings of a data folder:
/// <c>win FOLDER</c> plays <see cref="WinRounds"/>, <c>buy FOLDER</c> <see cref="StoreRounds"/> and
/// <c>order FOLDER</c> <see cref="WorkshopRounds"/>. Each starts the game, prints what the start
/// left stored on a line beginning "start ", then plays its step (again and again where it can),
/// printing a line at each point the test may want to kill it after, and waits to be killed.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Lumora.Game.TestSupport win|buy|order FOLDER");
            return 64;
        }
        switch (args[0])
        {
            case "win":
                WinRounds.Play(args[1]);
                break;
            case "buy":
                StoreRounds.Play(Open(args[1]));
                break;
            case "order":
                WorkshopRounds.Play(Open(args[1]));
                break;
            default:
                Console.Error.WriteLine("unknown mode " + args[0]);
                return 64;
        }
        Say("done");
        // Until killed, or until the test closes the input.
        Console.In.ReadToEnd();
        return 0;
    }

    /// <summary>The folder's stored settings; a game given them closes them when it ends.</summary>
    public static IStoredSettings Open(string folder) => StoredSettingsFactory.Open(folder);

    /// <summary>One line to the test, at once.</summary>
    public static void Say(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }
}
