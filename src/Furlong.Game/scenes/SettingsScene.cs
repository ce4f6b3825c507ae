using Furlong.Game.Frontend;

namespace Furlong.Game.Scenes;

/// <summary>"settings": the settings panel on the front end's backdrop; closing it goes back to the screen it was opened from (see <see cref="SettingsVisit"/>).</summary>
public static class SettingsScene
{
    public static void Build(Furlong.Engine.Engine e)
    {
        FrontendKit.Backdrop(e, FrontendLook.Night);
        FrontendKit.Bridge(e);
        var visit = SettingsVisit.Of(e);
        var panel = e.CreateObject("SettingsPanel").AddComponent<SettingsPanel>();
        panel.allowReset = true;
        if (visit.TakeConfirmReset()) panel.page = SettingsPanel.Page.ConfirmReset;
        string back = visit.ReturnTo;
        panel.onClose = () => visit.Leave(e, back);
    }
}
