using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>The player's words for a save that failed, in the current language, from the string table.</summary>
public static class SaveTexts
{
    public static string Failed(SaveFailureKind kind) => LocalizationManager.GetInstance.GetText(KeyOf(kind));

    public static string Recovered() => LocalizationManager.GetInstance.GetText("save.recovered");

    public static string KeyOf(SaveFailureKind kind) => kind switch
    {
        SaveFailureKind.NotAllowed => "save.failed.notallowed",
        SaveFailureKind.DiskFull => "save.failed.diskfull",
        SaveFailureKind.FolderIsFile => "save.failed.folderisfile",
        SaveFailureKind.Blocked => "save.failed.blocked",
        _ => "save.failed.other",
    };
}
