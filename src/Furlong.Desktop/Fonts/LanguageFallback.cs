using Furlong.Game.Channel;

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
        var strings = LocalizationManager.For(engine);
        if (strings.IsChinese)
        {
            strings.setLang(LocalizationManager.english);
            engine.Log.Write("Language: English, as no font on this machine draws Chinese");
        }
        engine.Toasts.Show(strings.GetText(NoticeKey), seconds: 8f);
    }
}
