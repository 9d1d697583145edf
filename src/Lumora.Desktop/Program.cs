namespace Lumora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Lumora: the window arrives with the desktop layer.");
        return 0;
    }
}
