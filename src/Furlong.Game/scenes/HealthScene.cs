/*
 * Builds the health notice as one inactive object holding its pictures and texts, and hands that
 * object to a Health component.
 */
using Furlong.Engine;
using Furlong.Game.Frontend;

namespace Furlong.Game.Scenes;

/// <summary>"health": the start-up notice about healthy play.</summary>
public static class HealthScene
{
    public static void Build(Furlong.Engine.Engine e)
    {
        FrontendKit.Backdrop(e, FrontendLook.Night);
        FrontendKit.Bridge(e);

        var notice = e.CreateObject("HealthNotice");
        notice.SetActive(false);
        FrontendKit.Picture(e, "NoticeWash", notice, 0.5f, 0.5f, FrontendLook.Wash("health-wash", FrontendLook.Night));
        FrontendKit.Picture(e, "NoticePanel", notice, 0.5f, 0.5f, FrontendLook.Backing("health-panel", 1000, 480));
        FrontendKit.Picture(e, "NoticeShield", notice, 0.5f, 0.27f, FrontendLook.Round("health-shield", PictureIcon.Shield, FrontendLook.Turf, 96));
        FrontendKit.Text(e, "NoticeTitle", notice, 0.5f, 0.40f, "health.title", 46, FrontendLook.Gold, bold: true);
        // Rows sit at 0.52, 0.595 and 0.67; names count from 0 but keys from 1, so NoticeLine0
        // shows frontend.health.1.
        for (int line = 0; line < 3; line++)
            FrontendKit.Text(e, "NoticeLine" + line, notice, 0.5f, 0.52f + line * 0.075f, "frontend.health." + (line + 1), 30, FrontendLook.Cream);

        // Health sits on its own active object, since a component under the inactive notice would
        // be inactive with it.
        e.CreateObject("Health").AddComponent<Health>().health = notice;
    }
}
