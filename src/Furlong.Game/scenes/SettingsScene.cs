using System.Runtime.CompilerServices;
using Furlong.Engine;
using Furlong.Game.Frontend;
using Furlong.Game.State;

namespace Furlong.Game.Scenes;

/// <summary>"settings": the settings panel on the front end's backdrop; closing it goes back to the screen it was opened from.</summary>
public static class SettingsScene
{

    private sealed class Visit { public string ReturnTo = SceneNames.Load; public bool ConfirmReset; public bool Returning; }
    private static readonly ConditionalWeakTable<Furlong.Engine.Engine, Visit> Visits = new();

    /// <summary>Opens the settings from the current screen; <paramref name="confirmReset"/> opens straight on the reset's confirmation.</summary>
    public static void Open(Furlong.Engine.Engine e, bool confirmReset = false)
    {
        var visit = Visits.GetOrCreateValue(e);
        string here = e.Scenes.ActiveName;
        if (here != SceneNames.Settings) visit.ReturnTo = e.Scenes.Contains(here) ? here : SceneNames.Load;
        visit.ConfirmReset = confirmReset;
        // The menu's banner is taken down on the way out, as on the way to the levels; the menu puts it up again.
        foreach (var menu in e.FindAll<cameracontrol>()) menu.banner?.Hide();
        e.Scenes.Load(SceneNames.Settings);
    }

    public static void Build(Furlong.Engine.Engine e)
    {
        FrontendKit.Backdrop(e, FrontendLook.Night);
        FrontendKit.Bridge(e);
        var visit = Visits.GetOrCreateValue(e);
        var panel = e.CreateObject("SettingsPanel").AddComponent<SettingsPanel>();
        panel.allowReset = true;
        if (visit.ConfirmReset) panel.page = SettingsPanel.Page.ConfirmReset;
        visit.ConfirmReset = false;
        string back = visit.ReturnTo;
        panel.onClose = () =>
        {
            visit.Returning = back == SceneNames.Load;
            e.Scenes.Load(back);
        };
    }

    /// <summary>True once when the screen now loading was reached by leaving the settings (the title then skips its opening).</summary>
    public static bool TakeReturn(Furlong.Engine.Engine e)
    {
        if (!Visits.TryGetValue(e, out var visit) || !visit.Returning) return false;
        visit.Returning = false;
        return true;
    }
}
