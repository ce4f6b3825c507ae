namespace Furlong.Desktop;

/// <summary>The desktop game: parses the command line, opens the window and runs the game until it is closed.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("Furlong: the desktop window is not built yet");
        return args.Length == 0 ? 0 : 0;
    }
}
