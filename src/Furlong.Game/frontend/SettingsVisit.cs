using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// A trip to the "settings" screen and back: which screen it was opened from, whether it opens on the
/// reset's confirmation, and whether the screen now loading was reached by leaving it. Kept per engine,
/// so two games in one process never share a trip.
/// </summary>
public sealed class SettingsVisit
{
    public string ReturnTo { get; private set; } = SceneNames.Load;
    public bool ConfirmReset { get; private set; }
    private bool _returning;

    /// <summary>The engine's trip, made on first use.</summary>
    public static SettingsVisit Of(Furlong.Engine.Engine e) => e.Services.GetOrAdd(static _ => new SettingsVisit());

    /// <summary>Opens the settings from the current screen; <paramref name="confirmReset"/> opens straight on the reset's confirmation.</summary>
    public static void Open(Furlong.Engine.Engine e, bool confirmReset = false)
    {
        var visit = Of(e);
        string here = e.Scenes.ActiveName;
        if (here != SceneNames.Settings) visit.ReturnTo = e.Scenes.Contains(here) ? here : SceneNames.Load;
        visit.ConfirmReset = confirmReset;
        // The menu's banner is taken down on the way out, as on the way to the levels; the menu puts it up again.
        foreach (var menu in e.FindAll<cameracontrol>()) menu.banner?.Hide();
        e.Scenes.Load(SceneNames.Settings);
    }

    /// <summary>Whether the screen opens on the reset's confirmation; asked once, as the settings screen is built.</summary>
    public bool TakeConfirmReset()
    {
        bool confirm = ConfirmReset;
        ConfirmReset = false;
        return confirm;
    }

    /// <summary>Leaves the settings for the screen they were opened from.</summary>
    public void Leave(Furlong.Engine.Engine e, string back)
    {
        _returning = back == SceneNames.Load;
        e.Scenes.Load(back);
    }

    /// <summary>True once when the screen now loading was reached by leaving the settings (the title then skips its opening).</summary>
    public static bool TakeReturn(Furlong.Engine.Engine e)
    {
        if (e.Services.Get<SettingsVisit>() is not { _returning: true } visit) return false;
        visit._returning = false;
        return true;
    }
}
