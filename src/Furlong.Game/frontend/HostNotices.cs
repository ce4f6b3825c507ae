using Furlong.Engine;
using Furlong.Game.Channel;

namespace Furlong.Game.Frontend;

/// <summary>The notices the window itself gives (a screenshot taken or not), in the player's language.</summary>
public static class HostNotices
{
    public static void Screenshot(Furlong.Engine.Engine engine, string fileName, string? problem)
    {
        var strings = LocalizationManager.For(engine);
        if (problem is null) engine.Toasts.Show(StringTable.Fill(strings.GetText("screenshot.saved"), fileName));
        else engine.Toasts.Show(StringTable.Fill(strings.GetText("screenshot.failed"), problem), kind: ToastKind.Warning);
    }

    /// <summary>A settings or controls file the window could not write: the change holds for this run only.</summary>
    public static void SettingsNotSaved(Furlong.Engine.Engine engine, string file) =>
        engine.Toasts.Show(StringTable.Fill(LocalizationManager.For(engine).GetText("settings.not_saved"), file), kind: ToastKind.Warning);

    /// <summary>Another game uses the data folder: this one plays on and saves nothing, and says so.</summary>
    public static void DataFolderInUse(Furlong.Engine.Engine engine) =>
        engine.Toasts.Show(LocalizationManager.For(engine).GetText("save.failed.inuse"), seconds: 10f, kind: ToastKind.Warning);

    /// <summary>A file of the window's own (its keys, its window settings) could not be read in full: the log says what, the defaults stand in.</summary>
    public static void WindowFileDamaged(Furlong.Engine.Engine engine, string file) =>
        engine.Toasts.Show(StringTable.Fill(LocalizationManager.For(engine).GetText("settings.file_damaged"), file), seconds: 8f, kind: ToastKind.Warning);
}
