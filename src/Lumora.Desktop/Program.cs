using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // First: the lock, the log and every file after them may meet the limit.
        var signalTrouble = FileSizeLimitSignal.Ignore();
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("Lumora: " + error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }
        if (!StartupPaths.TryPrepare(options, out options, out error, out var warning))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        // Before the log opens: a second game must not write one line into the first one's files.
        using var claim = DataFolderLock.Claim(options.DataDirectory!);
        if (claim.HeldElsewhere)
        {
            Console.Error.WriteLine(claim.HeldElsewhereMessage);
            return 3;
        }
        // A folder that cannot be locked is refused as one that cannot be written: two games on it
        // would overwrite each other's progress.
        if (claim.ProblemMessage is { } unlockable)
        {
            Console.Error.WriteLine(unlockable);
            return 2;
        }
        using var logs = LogSetup.Install(options.DataDirectory!);
        if (signalTrouble is not null) Log.Warning(signalTrouble);
        if (warning is not null) Log.Warning("[Desktop] " + warning);
        var window = GameWindow.OpenOnStartScene(options, out error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using (window)
        {
            window.Run();
        }
        return window.ScreenshotFailed ? 2 : 0;
    }
}
