using Furlong.Engine;
using Furlong.Game.Channel;

namespace Furlong.Game.Scenes;

/// <summary>
/// Texts of the rules scenes: labels from the string table follow the language from frame to frame;
/// the few texts the table does not carry, and the labels drawn on pictures, are chosen when the
/// scene is built (the language is switched in the menu, never while these scenes show).
/// </summary>
internal sealed class SceneTexts
{
    private readonly LocalizationManager _strings;

    private SceneTexts(LocalizationManager strings) => _strings = strings;

    public static SceneTexts For(Furlong.Engine.Engine engine)
    {
        GameResources.Install(engine);
        return new SceneTexts(LocalizationManager.For(engine));
    }

    /// <summary>The table's text of a key in the current language, as a label shows it.</summary>
    public string Text(string key) => _strings.GetText(key);

    public string Pick(string chinese, string english) => _strings.IsChinese ? chinese : english;

    /// <summary>Makes the screen text follow a key of the table.</summary>
    public static void Follow(ScreenText text, string key)
    {
        text.Object.AddComponent<LocalizationText>().key = key;
    }
}
