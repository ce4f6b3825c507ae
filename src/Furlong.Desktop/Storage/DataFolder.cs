namespace Furlong.Desktop.Storage;

/// <summary>Where the game keeps the player's settings and screenshots on this machine.</summary>
public static class DataFolder
{
    public const string SettingsFileName = "settings.json";

    /// <summary>
    /// The folder: the one given on the command line; on Windows %APPDATA%\Furlong; elsewhere
    /// $XDG_DATA_HOME/furlong when that is an absolute path (relative values are ignored, as the XDG
    /// rules say), else ~/.local/share/furlong.
    /// </summary>
    public static string Resolve(string? commandLine, Func<string, string?> environment, bool? windows = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        if (windows ?? OperatingSystem.IsWindows())
        {
            var roaming = environment("APPDATA");
            if (!string.IsNullOrWhiteSpace(roaming) && Path.IsPathRooted(roaming)) return Path.Combine(roaming, "Furlong");
        }
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "furlong");
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "furlong");
    }

    public static string SettingsFile(string folder) => Path.Combine(folder, SettingsFileName);
}
