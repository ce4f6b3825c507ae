using Furlong.Game.State;

namespace Furlong.Game.Channel;

/// <summary>
/// Which language the game starts in. With a host, the channel decides at every start: English for the
/// overseas channel, Chinese for every other. Without one, a first start follows the system's language
/// (Chinese for any "zh" language, English for everything else), and from then on the language the
/// player chose stands.
/// </summary>
public static class LanguageChoice
{
    /// <summary>The language a system language tag asks for ("zh_CN.UTF-8", "zh-Hans", "en_US", "C"...).</summary>
    public static string FromSystem(string? systemLanguage)
    {
        // An engine that was told nothing about its machine (no desktop around it) keeps the game's first language.
        if (systemLanguage is null) return LocalizationManager.chinese;
        return systemLanguage.Trim().StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? LocalizationManager.chinese : LocalizationManager.english;
    }

    /// <summary>The language of a first start: the channel's with a host, the system's without.</summary>
    public static string FirstLanguage(Furlong.Engine.Engine engine)
    {
        if (Constant.Of(engine) is { isTest: false } bridge) return bridge.getChannel() == "overseas" ? LocalizationManager.english : LocalizationManager.chinese;
        return FromSystem(engine.Machine.Language);
    }

    /// <summary>
    /// Settles "lang" for this start: rewritten from the channel with a host; without one written only
    /// when the store has none yet, so the player's choice stands.
    /// </summary>
    public static void SettleAtStart(Furlong.Engine.Engine engine)
    {
        bool hostPresent = Constant.Of(engine) is { isTest: false };
        if (hostPresent || !StoreKeys.Language.IsPresent(engine.Store))
        {
            var first = FirstLanguage(engine);
            if (!hostPresent) engine.Log.Write($"Language: {first} (the system's is \"{engine.Machine.Language ?? "unknown"}\")");
            StoreKeys.Language.Write(engine.Store, first);
        }
    }

    /// <summary>
    /// The player chose a language (the title's switch, the settings): it shows from the next frame and
    /// is saved at once, so it stands at the next start.
    /// </summary>
    public static void Choose(Furlong.Engine.Engine engine, string language)
    {
        LocalizationManager.For(engine).setLang(language);
        engine.Store.Save();
    }

    /// <summary>Switches between Chinese and English and saves the choice.</summary>
    public static void Toggle(Furlong.Engine.Engine engine) =>
        Choose(engine, LocalizationManager.For(engine).IsChinese ? LocalizationManager.english : LocalizationManager.chinese);
}
