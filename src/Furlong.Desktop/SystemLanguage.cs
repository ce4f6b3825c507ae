using System.Runtime.InteropServices;

namespace Furlong.Desktop;

/// <summary>
/// The language the player's system is set to, as the desktop finds it; the game decides what to make
/// of it. The build has no culture data, so it is read where the system keeps it: on Linux and macOS
/// from LC_ALL, LC_MESSAGES and LANG, the first that is set, as the C library reads them; on Windows
/// from the user's display language.
/// </summary>
public static class SystemLanguage
{
    private static readonly string[] Variables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>A language tag such as "zh_CN.UTF-8" or "en_US"; empty when the system names none.</summary>
    public static string Read(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows()) return WindowsDisplayLanguage();
        foreach (var name in Variables)
            if (environment(name) is { Length: > 0 } value) return value;
        return "";
    }

    // The primary language of a Windows language identifier sits in its low ten bits; 0x04 is Chinese.
    private const int PrimaryLanguageMask = 0x3FF, PrimaryChinese = 0x04;

    private static string WindowsDisplayLanguage()
    {
        try { return (GetUserDefaultUILanguage() & PrimaryLanguageMask) == PrimaryChinese ? "zh" : "en"; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return ""; }
    }

    [DllImport("kernel32.dll")]
    private static extern ushort GetUserDefaultUILanguage();
}
