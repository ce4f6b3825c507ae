using Furlong.Engine;
using Furlong.Game.Race;

namespace Furlong.Game.Scenes;

/// <summary>
/// Texts of the rules scenes in both languages. A scene picks its language when it is built: the
/// language is switched in the menu, never while these scenes are on screen.
/// </summary>
internal static class Bilingual
{
    public static bool IsChinese(IStore store) => StoreKeys.Language.Read(store) != "en";

    public static string Pick(IStore store, string chinese, string english) => IsChinese(store) ? chinese : english;
}
