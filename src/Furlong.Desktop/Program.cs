using Furlong.Desktop.Cli;

namespace Furlong.Desktop;

/// <summary>The desktop game: parses the command line, opens the window and runs the game until it is closed.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        DesktopOptions options;
        try { options = DesktopOptions.Parse(args); }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Furlong: {e.Message} (see --help)");
            return DesktopGame.ExitBadCommandLine;
        }
        if (options.ShowHelp)
        {
            Console.Out.Write(DesktopGame.Help());
            return DesktopGame.ExitOk;
        }
        return DesktopGame.Run(options);
    }
}
