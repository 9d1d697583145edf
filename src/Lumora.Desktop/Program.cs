using Lumora.Engine.Diagnostics;
using Lumora.Engine.Storage;

namespace Lumora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("Lumora: " + error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }
        using var logs = LogSetup.Install(options.DataDirectory ?? DataFolder.Resolve());
        var window = GameWindow.Open(options, out error);
        if (window is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        using (window)
        {
            SceneSetup.Load(window);
            window.Run();
        }
        return 0;
    }
}
