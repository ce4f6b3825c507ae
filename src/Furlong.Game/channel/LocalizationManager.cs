#pragma warning disable CS8981, IDE1006
using Furlong.Game.State;

namespace Furlong.Game.Channel;

/// <summary>
/// The string table and the current language, one for the whole run. Loaded once, on first use, from
/// the text resource "My/lang". The first use also settles the language: the stored one, or, on a first
/// start, the one <see cref="LanguageChoice"/> picks (the channel's with a host, the system's without).
/// </summary>
public sealed class LocalizationManager
{
    public const string TablePath = "My/lang";
    public const string chinese = "zh";
    public const string english = "en";

    /// <summary>The current language code; labels follow it from the next frame. Change it with <see cref="setLang"/>.</summary>
    public string language = "zh";
    public readonly Dictionary<string, string> dic1 = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> dic2 = new(StringComparer.Ordinal);

    // The same texts with "@@" already turned into line breaks, so labels that look their key up every
    // frame get a ready string and build nothing.
    private readonly Dictionary<string, string> _shownChinese = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _shownEnglish = new(StringComparer.Ordinal);
    private readonly Furlong.Engine.Engine? _engine;

    private static LocalizationManager? _detached;

    private LocalizationManager(Furlong.Engine.Engine? engine)
    {
        _engine = engine;
        if (engine is null) return;
        var text = engine.Resources.LoadText(TablePath);
        if (text is null)
        {
            engine.Log.Write($"String table \"{TablePath}\" not found: labels show their keys");
            return;
        }
        StringTable.Read(text, TablePath, dic1, dic2, engine.Log.Write);
        foreach (var (key, value) in dic1) _shownChinese[key] = StringTable.ForDisplay(value);
        foreach (var (key, value) in dic2) _shownEnglish[key] = StringTable.ForDisplay(value);
    }

    /// <summary>
    /// The instance of the running game, created and given its language on first use: for the game's
    /// own behaviours, in a frame. Code between frames names its engine with <see cref="For"/>.
    /// </summary>
    public static LocalizationManager GetInstance => Of(ChannelRun.Current);

    /// <summary>The manager for this engine (starting its run if need be): for scene builders, the host and tests.</summary>
    public static LocalizationManager For(Furlong.Engine.Engine engine) => Of(ChannelRun.For(engine));

    // Without a run (an engine the game's resources were never installed on) labels show their keys:
    // an empty table that belongs to no game.
    private static LocalizationManager Of(ChannelRun? run)
    {
        if (run is null) return _detached ??= new LocalizationManager(null);
        if (run.Strings is { } existing) return existing;
        var created = new LocalizationManager(run.Engine);
        run.Strings = created;
        created.SettleLanguage();
        return created;
    }

    private void SettleLanguage()
    {
        var store = _engine!.Store;
        if (!StoreKeys.Language.IsPresent(store))
        {
            if (Constant.Of(_engine) is null) _engine.Log.Write("No host bridge yet: the first language follows the system");
            StoreKeys.Language.Write(store, LanguageChoice.FirstLanguage(_engine));
        }
        setLang(StoreKeys.Language.Read(store));
    }

    /// <summary>Sets the language and stores it under "lang".</summary>
    public void setLang(string lan)
    {
        language = lan;
        if (_engine is not null) StoreKeys.Language.Write(_engine.Store, lan);
    }

    /// <summary>The raw text of <paramref name="key"/> in the current language (Chinese for "zh", English for anything else), or null.</summary>
    public string? GetValue(string key) =>
        (language == chinese ? dic1 : dic2).TryGetValue(key, out var text) ? text : null;

    /// <summary>
    /// The text of <paramref name="key"/> as a label shows it: line breaks in place of "@@", and the key
    /// itself when the table lacks it, so a missing text is visible rather than blank. Builds nothing.
    /// </summary>
    public string GetText(string key)
    {
        if (key is null) return "";
        return (language == chinese ? _shownChinese : _shownEnglish).TryGetValue(key, out var text) ? text : key;
    }

    /// <summary>True while the current language is Chinese.</summary>
    public bool IsChinese => language == chinese;
}
