using Furlong.Game.Scenes;

namespace Furlong.Desktop.Fonts;

/// <summary>
/// Without a font that covers Chinese every Chinese label would be a row of empty boxes: the game
/// switches to English instead and says why, once, as a notice.
/// </summary>
public static class LanguageFallback
{
    public const string NoticeKey = "desktop.font_missing";

    public static void ForMissingChineseFont(Furlong.Engine.Engine engine)
    {
        if (HostEntry.SwitchToEnglish(engine)) engine.Log.Write("Language: English, as no font on this machine draws Chinese");
        engine.Toasts.Show(HostEntry.Text(engine, NoticeKey), seconds: 8f);
    }
}
