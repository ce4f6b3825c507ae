using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>The player's words for a save that failed, in the current language, from the string table.</summary>
public static class SaveTexts
{
    // A save fails or recovers between frames as well (the host saves as the window closes), so the
    // engine whose words these are is named, not guessed.
    public static string Failed(Furlong.Engine.Engine engine, SaveFailureKind kind) => LocalizationManager.For(engine).GetText(KeyOf(kind));

    public static string Recovered(Furlong.Engine.Engine engine) => LocalizationManager.For(engine).GetText("save.recovered");

    public static string KeyOf(SaveFailureKind kind) => kind switch
    {
        SaveFailureKind.NotAllowed => "save.failed.notallowed",
        SaveFailureKind.DiskFull => "save.failed.diskfull",
        SaveFailureKind.FolderIsFile => "save.failed.folderisfile",
        SaveFailureKind.Blocked => "save.failed.blocked",
        SaveFailureKind.InUse => "save.failed.inuse",
        _ => "save.failed.other",
    };

    /// <summary>Why a new record was not kept, for the results and the notice.</summary>
    public static string RecordNotKept(Furlong.Engine.Engine engine, SaveFailureKind kind) => LocalizationManager.For(engine).GetText(kind switch
    {
        SaveFailureKind.NotAllowed => "records.notkept.notallowed",
        SaveFailureKind.DiskFull => "records.notkept.diskfull",
        SaveFailureKind.FolderIsFile => "records.notkept.folderisfile",
        SaveFailureKind.Blocked => "records.notkept.blocked",
        SaveFailureKind.InUse => "records.notkept.inuse",
        _ => "records.notkept.other",
    });
}
