/*
 * Runs the whole game headless and checks which language a player gets and whether the texts on
 * screen keep to it. The nested Game wraps a GameFixture around a MemoryStore; handing one store
 * to two Games in turn plays the same player starting twice. Tests bring a Game to the title,
 * click or press keys through Host, step some frames so the input takes effect, then compare
 * PlayLabel with the language in the store. The last test opens scenes directly instead, with
 * ShownTexts collecting what is visible and Faults judging it.
 */
using System.Text.RegularExpressions;

namespace Furlong.Game.Tests.Channel;

/// <summary>The language a desktop player gets without a host, and that every screen speaks it.</summary>
public class PlayerLanguageTests
{
    /// <summary>The whole game on one store, started the way the desktop starts it, on a system with the given language.</summary>
    private sealed class Game
    {
        /// <summary>
        /// Without a device the fixture gets the test bridge, which is what "without a host" means
        /// in these tests; with one it gets the device bridge and the answers recorded there. A
        /// null controls list leaves the machine's own hints in place.
        /// </summary>
        public Game(MemoryStore store, string? systemLanguage, RecordingHostActivity? device = null, IReadOnlyList<ControlHint>? controls = null)
        {
            _game = new GameFixture(new GameFixtureOptions
            {
                Store = store,
                Bridge = device is null ? BridgeMode.Test : BridgeMode.Device,
                Activity = device,
                GameScenes = true,
                PrepareEngine = e =>
                {
                    e.Machine.Language = systemLanguage;
                    if (controls is not null) e.Machine.Controls = controls;
                },
            });
        }

        private readonly GameFixture _game;
        public MemoryStore Store => _game.Store;
        public GameEngine Engine => _game.Engine;
        public HeadlessHost Host => _game.Host;

        /// <summary>From the build's first scene to the title's main panel.</summary>
        public Game ToTitle()
        {
            Engine.Start();
            // Waits for the language button as well as the scene name, because the Load scene is
            // already active before its main panel exists. After 12 seconds the wait gives up and
            // the message names the scene it stuck in.
            Assert.True(Host.StepUntil(() => Engine.Scenes.ActiveName == SceneNames.Load && Engine.FindObject(TitleScene.LanguageButtonName) is not null, 12f),
                $"still on \"{Engine.Scenes.ActiveName}\"");
            Host.Step(2);
            return this;
        }

        /// <summary>
        /// Looked up afresh on each read, so it follows a language switch. It needs the title's
        /// main panel: call it after ToTitle, or the lookup finds no button and throws.
        /// </summary>
        public string PlayLabel => Engine.FindObject("PlayButton")!.FindChild("Text")!.GetComponent<UiText>()!.Text;
    }

    /// <summary>
    /// The store is empty, so only the system's language can decide. The rows expect Chinese for a
    /// name that begins with zh, whatever region, script or encoding follows, and English for the
    /// rest: "de_DE.UTF-8" gives "en" and "Play", as do "C" and an empty name. The result must also
    /// be written to the store, not just shown.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", "zh", "开始游戏")]
    [InlineData("zh_TW", "zh", "开始游戏")]
    [InlineData("zh-Hans", "zh", "开始游戏")]
    [InlineData("en_US.UTF-8", "en", "Play")]
    [InlineData("de_DE.UTF-8", "en", "Play")]
    [InlineData("C", "en", "Play")]
    [InlineData("", "en", "Play")]
    public void Without_a_host_a_first_start_speaks_the_system_s_language(string system, string language, string play)
    {
        var game = new Game(new MemoryStore(), system).ToTitle();
        Assert.Equal(language, StoreKeys.Language.Read(game.Store));
        Assert.Equal(play, game.PlayLabel);
    }

    /// <summary>
    /// Both games report a Chinese system, so "Play" at the second start can only come from the
    /// choice kept in the shared store. The final click shows that the switch also leads back to
    /// Chinese.
    /// </summary>
    [Fact]
    public void The_title_s_switch_changes_the_language_at_once_and_the_choice_stands_at_the_next_start()
    {
        var store = new MemoryStore();
        var first = new Game(store, "zh_CN.UTF-8").ToTitle();
        // Counted after the title is up, so that saves made during the start can't pass for the
        // save of the click.
        int saves = store.SaveCount;
        first.Host.ClickOn(TitleScene.LanguageButtonName);
        first.Host.Step();
        Assert.Equal("Play", first.PlayLabel);
        Assert.Equal("en", StoreKeys.Language.Read(store));
        Assert.True(store.SaveCount > saves, "the choice is saved when it is made");

        var second = new Game(store, "zh_CN.UTF-8").ToTitle();
        Assert.Equal("Play", second.PlayLabel);
        second.Host.ClickOn(TitleScene.LanguageButtonName);
        second.Host.Step();
        Assert.Equal("开始游戏", second.PlayLabel);
    }

    /// <summary>
    /// In each row the stored language is the opposite of the expected one, so a start that left
    /// the store alone would fail.
    /// </summary>
    [Theory]
    [InlineData("xiaomi", "en", "zh")]     // a host's channel decides at every start, whatever was chosen
    [InlineData("overseas", "zh", "en")]
    [InlineData("hw", "en", "zh")]
    public void With_a_host_the_channel_decides_and_the_switch_is_on_the_title_too(string channel, string stored, string language)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, stored);
        var device = new RecordingHostActivity().Answer("getChannel", channel).Answer("getReward", false);
        // The German system would give English on its own, so the two Chinese rows also show that
        // the channel outranks the system.
        var game = new Game(store, "de_DE.UTF-8", device).ToTitle();
        Assert.Equal(language, StoreKeys.Language.Read(store));
        Assert.Equal(language == "zh" ? "开始游戏" : "Play", game.PlayLabel);
        Assert.True(game.Engine.FindObject(TitleScene.LanguageButtonName)!.GetComponent<UiButton>()!.IsShown);
    }

    // ---- starting over --------------------------------------------------------------------------

    [Theory]
    [InlineData("settings", "en_US.UTF-8", null, "en")]   // without a host the system's language comes back
    [InlineData("key", "en_US.UTF-8", null, "en")]
    [InlineData("settings", "zh_CN.UTF-8", null, "zh")]   // whatever the player had chosen
    [InlineData("key", "zh_CN.UTF-8", null, "zh")]
    [InlineData("settings", "en_US.UTF-8", "overseas", "en")]   // with a host the channel's, as at a start
    [InlineData("key", "en_US.UTF-8", "overseas", "en")]
    [InlineData("settings", "en_US.UTF-8", "xiaomi", "zh")]
    [InlineData("key", "en_US.UTF-8", "xiaomi", "zh")]
    public void A_reset_starts_over_in_the_language_of_a_first_start(string way, string system, string? channel, string language)
    {
        var store = new MemoryStore();
        // Any saved value would do here; the key is the witness that the reset really clears the
        // saved game.
        StoreKeys.Horse.Write(store, 4);
        var device = channel is null ? null : new RecordingHostActivity().Answer("getChannel", channel).Answer("getReward", false);
        var game = new Game(store, system, device).ToTitle();
        game.Host.ClickOn(TitleScene.LanguageButtonName);
        game.Host.Step(2);
        // The player switched away from what a first start gives.
        var strings = LocalizationManager.For(game.Engine);
        // Guards the test itself: if the click had not moved the language away, a reset that never
        // touched it would pass below.
        Assert.NotEqual(language, strings.language);

        // The Delete key on the title and the button in the settings lead to the same
        // confirmation, so the two ways part only here.
        if (way == "key") game.Host.PressKey(KeyCode.Delete);
        else
        {
            game.Host.ClickOn("SettingsButton");
            game.Host.Step(3);
            // GUI buttons are found by their caption, so it is fetched in the language now
            // showing, which is the switched one and not the expected one.
            game.Host.ClickGui(strings.GetText("settings.reset.button"));
        }
        game.Host.Step(3);
        game.Host.ClickGui(strings.GetText("settings.reset.yes"));
        game.Host.Step(3);

        Assert.False(store.HasKey(StoreKeys.Horse.Name), "the saved game is cleared");
        Assert.Equal(language, StoreKeys.Language.Read(store));
        // This manager was fetched before the reset, so the check covers the language in live use
        // as well as the stored one.
        Assert.Equal(language, strings.language);
    }

    // ---- every screen in its language --------------------------------------------------------

    private static readonly ControlHint[] DesktopControls =
    {
        new("run", "W, Up", "RightTrigger, X"), new("jump", "Space", "A"), new("steer", "A, Left / D, Right", "LeftStick"),
        new("camera", "C", "Y"), new("pause", "Esc, P", "Start"),
    };

    // Latin words a Chinese screen may show: the game's name, the switch to English, and key and pad names.
    private static readonly HashSet<string> LatinOnChineseScreens = new(StringComparer.Ordinal)
    {
        "Furlong", "English", "W", "Up", "RightTrigger", "X", "Space", "A", "Left", "D", "Right", "C", "Y", "Esc", "P", "Start",
    };

    /// <summary>
    /// Matches runs of letters only, so "W, Up" is judged as "W" and "Up", and digits or
    /// punctuation never count as Latin words.
    /// </summary>
    private static readonly Regex LatinWord = new("[A-Za-z]+");
    /// <summary>
    /// Covers CJK punctuation, the common ideographs and the full-width forms. Neighbouring
    /// characters join into one match, which matters for the exception in Faults: "中文" on its own
    /// is let through, but "中文版" is one longer match and is reported.
    /// </summary>
    private static readonly Regex ChineseText = new(@"[\u3000-\u303F\u4E00-\u9FFF\uFF00-\uFFEF]+");

    /// <summary>Every text on screen now: screen texts, canvas texts, picture labels and the GUI pass.</summary>
    private static IEnumerable<(string Where, string Text)> ShownTexts(GameEngine engine)
    {
        // The iterator walks the engine's live lists as it is consumed, so finish reading it
        // before stepping the engine. The length patterns drop null and empty texts alike.
        foreach (var e in engine.ScreenElements)
        {
            if (!e.IsShown) continue;
            if (e is ScreenText { Text: { Length: > 0 } t }) yield return (e.Object.Name, t);
            if (e is ScreenPicture { Picture.Label: { Length: > 0 } label }) yield return (e.Object.Name, label);
        }
        foreach (var u in engine.UiElements)
            if (u.IsShown && u is UiText { Text: { Length: > 0 } t }) yield return (u.Object.Name, t);
        // GUI entries are reported under their style's name, where the other sources give the name
        // of the scene object.
        foreach (var g in engine.Gui.DrawList)
            if (g.Text.Length > 0) yield return (g.Style.Name, g.Text);
    }

    /// <summary>
    /// Returns one line for each problem and an empty list for a good screen. One text can add
    /// several lines, for instance one for each foreign word in it.
    /// </summary>
    private static List<string> Faults(GameEngine engine, string language, string screen)
    {
        var strings = LocalizationManager.For(engine);
        // A text equal to a key means a lookup that found no translation and showed the key
        // itself. Only whole texts are compared, so a key inside a longer sentence is not noticed.
        var keys = new HashSet<string>(strings.dic1.Keys, StringComparer.Ordinal);
        var faults = new List<string>();
        foreach (var (where, text) in ShownTexts(engine))
        {
            if (keys.Contains(text)) faults.Add($"{screen}/{where}: shows the key \"{text}\"");
            if (language == "zh")
                foreach (Match word in LatinWord.Matches(text))
                {
                    // The comparison is case-sensitive: "Space" passes on a Chinese screen,
                    // "space" does not.
                    if (!LatinOnChineseScreens.Contains(word.Value)) faults.Add($"{screen}/{where}: \"{text}\" is not Chinese");
                }
            if (language == "en" && ChineseText.Matches(text).Any(m => m.Value != "中文")) faults.Add($"{screen}/{where}: \"{text}\" is not English");
        }
        return faults;
    }

    /// <summary>
    /// Pairs 2 languages with 13 scenes, giving 26 cases. A scene added to the game is tested only
    /// once it is listed here.
    /// </summary>
    public static TheoryData<string, string> Screens()
    {
        var data = new TheoryData<string, string>();
        foreach (var language in new[] { "zh", "en" })
            foreach (var scene in new[] { SceneNames.Health, SceneNames.Load, SceneNames.Menu, SceneNames.HorseSelection, SceneNames.Help,
                         SceneNames.LevelSelect, SceneNames.LapChooser, SceneNames.Normal, SceneNames.Hurdles, SceneNames.TimeTrial, SceneNames.Training, "1", "6" })
                data.Add(language, scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_screen_without_a_host_is_all_in_the_player_s_language(string language, string scene)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, language);
        // The system language is null and the choice is already stored, so the store alone sets
        // the language. The desktop hints are passed in so that key names appear on the screens
        // and are checked too.
        var game = new Game(store, null, controls: DesktopControls);
        game.Engine.Start(scene, runStartupHook: false);
        var faults = new List<string>();
        // A few moments of each screen: the title's panels come one after another, a race counts down to the go.
        for (int moment = 0; moment < 8; moment++)
        {
            game.Host.StepSeconds(1f);
            // Some scenes move on by themselves; the texts of the next one belong to its own case.
            if (game.Engine.Scenes.ActiveName != scene) break;
            faults.AddRange(Faults(game.Engine, language, scene));
        }
        // Only the race scenes have results to show, so Training is left out. Setting gameover on
        // the horses ends the race without running it, and three seconds let the panel come up.
        if (scene is SceneNames.Normal or SceneNames.Hurdles or SceneNames.TimeTrial or "1" or "6")
        {
            // The end of the race: the results panel with its names and headings.
            foreach (var horse in game.Engine.FindAll<move>()) horse.gameover = true;
            game.Host.StepSeconds(3f);
            faults.AddRange(Faults(game.Engine, language, scene + " result"));
        }
        // The same fault turns up in several of the sampled moments, so repeats are dropped before
        // all of them are listed at once.
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
