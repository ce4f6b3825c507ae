using System.Runtime.CompilerServices;
using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// Wiping the saved game from the settings or with the reset key. It is never done under a running
/// race: clearing the store there would take the race's own keys (the race-running flag, laps, type)
/// and every horse would stop with the HUD still up. In a race scene the request is refused with a
/// notice; the player finishes or leaves the race and resets from the menus.
/// </summary>
public static class ProgressReset
{
    // The reset key is heard by the channel layer's message receiver, which sits below the front end;
    // the front end gives it the request once, as the game's code loads, so every engine has it
    // whichever scenes it builds.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void HearTheResetKey() => RewardNode.ResetKeyPressed = Request;
#pragma warning restore CA2255

    /// <summary>Whether a race scene is up (its pause control exists, shown or not), where no reset is offered.</summary>
    public static bool RaceRunning(Furlong.Engine.Engine engine) => engine.FindObjectIncludingInactive(ControlNames.Pause) is not null;

    /// <summary>The reset key: opens the confirmation where it may, says why not in a race.</summary>
    public static void Request(Furlong.Engine.Engine engine)
    {
        if (RaceRunning(engine))
        {
            engine.Toasts.Show(Text(engine, "settings.reset.in_race"));
            engine.Log.Write("Reset refused: a race is running");
            return;
        }
        if (engine.Scenes.Contains(SceneNames.Settings)) SettingsVisit.Open(engine, confirmReset: true);
        else if (!SettingsPanel.IsOpen(engine))
        {
            var panel = SettingsPanel.OpenOver(engine, null);
            panel.allowReset = true;
            panel.closeAfterAnswer = true;
            panel.page = SettingsPanel.Page.ConfirmReset;
        }
    }

    /// <summary>Clears the saved game (after the player confirmed) and says so.</summary>
    public static bool Confirm(Furlong.Engine.Engine engine)
    {
        if (RaceRunning(engine)) return false;
        // A reset starts over as a first start does: the language is the channel's with a host and the
        // system's without, never the clear-data button's fixed Chinese, which would turn an English
        // player Chinese for good.
        engine.Store.DeleteAll();
        LocalizationManager.For(engine).setLang(LanguageChoice.FirstLanguage(engine));
        engine.Store.Save();
        Furlong.Game.State.Assists.For(engine).Reload();
        engine.Toasts.Show(Text(engine, "settings.reset.done"));
        engine.Log.Write("Progress reset");
        return true;
    }

    private static string Text(Furlong.Engine.Engine engine, string key) => LocalizationManager.For(engine).GetText(key);
}
