/*
 * Turns the command line into one action and an exit code: a parse error, help, version and icon
 * writing each return before DesktopGame.Run is reached.
 */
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
        // The order decides when several options are given: help beats version, and both beat
        // writing the icon.
        if (options.ShowHelp)
        {
            Console.Out.Write(DesktopGame.Help());
            return DesktopGame.ExitOk;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"Furlong {BuildInfo.Version}");
            return DesktopGame.ExitOk;
        }
        // Any non-null path counts, so an empty one reaches WriteIcon and ends in its
        // ArgumentException case.
        if (options.WriteIcon is { } iconPath) return WriteIcon(iconPath);
        return DesktopGame.Run(options);
    }

    private static int WriteIcon(string path)
    {
        try
        {
            // Replaces an existing file; the icon is computed on the CPU, so no window has to be
            // open.
            File.WriteAllBytes(path, Furlong.Desktop.Rendering.AppIcon.Png());
            Console.Out.WriteLine($"Icon: {Path.GetFullPath(path)}");
            return DesktopGame.ExitOk;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Furlong: cannot write the icon to {path}: {e.Message}");
            return DesktopGame.ExitBadCommandLine;
        }
    }
}
