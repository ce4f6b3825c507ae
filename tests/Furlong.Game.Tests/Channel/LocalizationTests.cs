/*
 * Covers the game's texts from the raw table to the screen. The first tests call StringTable
 * directly through Read, checking how lines are split and how damaged ones are reported, and one
 * of them checks the table the game ships with. The others start a game, often through WithLabel,
 * and watch labels, pictures and texts as the language changes. Two sources of the language matter
 * there: the LocalizationManager, which setLang changes, and the "lang" entry in the store, which
 * some components read directly.
 */
namespace Furlong.Game.Tests.Channel;

public class LocalizationTests
{
    /// <summary>
    /// Fresh dictionaries for each call, since a key already present counts as repeated. "My/lang"
    /// is only the name that opens each problem message.
    /// </summary>
    private static (Dictionary<string, string> Zh, Dictionary<string, string> En, List<string> Problems) Read(string text)
    {
        var zh = new Dictionary<string, string>();
        var en = new Dictionary<string, string>();
        var problems = new List<string>();
        StringTable.Read(text, "My/lang", zh, en, problems.Add);
        return (zh, en, problems);
    }

    [Fact]
    public void Lines_split_at_line_feeds_and_equals_signs_and_nothing_is_trimmed()
    {
        // The first line splits into "a", "甲", "A" and "extra\r", so its carriage return is lost
        // with the ignored fourth field. The second has three fields, so its return stays at the
        // end of the English text.
        var (zh, en, problems) = Read("a=甲=A=extra\r\n b = 乙 = B \r\nc=丙=C");
        Assert.Empty(problems);
        Assert.Equal("甲", zh["a"]);
        Assert.Equal("A", en["a"]);                // a fourth field is ignored
        Assert.Equal(" 乙 ", zh[" b "]);
        Assert.Equal(" B \r", en[" b "]);
        Assert.Equal("C", en["c"]);               // the last line has no line feed, so no carriage return
    }

    [Fact]
    public void With_CR_LF_line_ends_every_English_text_but_the_last_ends_in_a_carriage_return()
    {
        // This text ends in a line end, so "B" keeps its carriage return too. Only a last line
        // with nothing after it is spared, like "c" in the test above.
        var (zh, en, _) = Read("a=甲=A\r\nb=乙=B\r\n");
        Assert.Equal("A\r", en["a"]);
        Assert.Equal("B\r", en["b"]);
        // The return sits at the end of the line, in the third field, so the Chinese text in the
        // second never gets it.
        Assert.DoesNotContain(zh.Values, v => v.Contains('\r'));
    }

    [Fact]
    public void Malformed_lines_and_repeated_keys_are_reported_by_line_and_the_first_occurrence_kept()
    {
        var (zh, en, problems) = Read("a=甲=A\n\nb=乙\nno equals\na=重复=Again\nc=丙=C\n");
        Assert.Equal(new[] { "a", "c" }, zh.Keys);
        Assert.Equal("A", en["a"]);
        Assert.Collection(problems,
            p => Assert.StartsWith("My/lang line 2:", p),
            p => Assert.StartsWith("My/lang line 3:", p),
            p => Assert.StartsWith("My/lang line 4:", p),
            p => Assert.Equal("My/lang line 5: the key \"a\" was already given on line 1; the first one is kept", p));
    }

    [Fact]
    public void The_game_table_reads_cleanly_and_has_both_languages_for_every_key()
    {
        // A bare engine with the game's resources is enough here, as no scene has to run to read
        // the table.
        var engine = new GameEngine();
        GameResources.Install(engine);
        var text = engine.Resources.LoadText("My/lang");
        Assert.NotNull(text);
        var (zh, en, problems) = Read(text!);
        Assert.Empty(problems);
        // A floor and not an exact count, so texts can be added freely while a table that loads
        // almost empty still fails.
        Assert.True(zh.Count > 100, $"only {zh.Count} texts");
        Assert.All(zh, pair => Assert.False(string.IsNullOrWhiteSpace(pair.Value), pair.Key));
        // A carriage return here means the table was saved with CR LF line ends, which would put
        // the character into the English labels.
        Assert.All(en, pair => Assert.False(string.IsNullOrWhiteSpace(pair.Value) || pair.Value.Contains('\r'), pair.Key));
        // A button whose label key is not in the table would show the key itself on screen.
        foreach (var key in Enum.GetValues<BTN>().Select(ChannelObjects.DefaultLabel)) Assert.Contains(key, zh.Keys);
        Assert.Equal("关卡还未解锁", zh["level.locked"]);
        Assert.Equal("Levels have not been unlocked", en["level.locked"]);
    }

    /// <summary>
    /// With storedLang null the store stays empty and the channel decides the language. A table of
    /// the test's own is registered before the start, so the first load already finds it in place
    /// of the game's.
    /// </summary>
    private static ChannelGame WithLabel(string channel, string? storedLang, string key, string? table = null)
    {
        var store = new MemoryStore();
        if (storedLang is not null) store.SetString("lang", storedLang);
        var activity = new RecordingHostActivity().Answer("getChannel", channel);
        return ChannelGame.Start(e =>
        {
            var label = e.CreateObject("TestLabel");
            label.AddComponent<UiText>();
            label.AddComponent<LocalizationText>().key = key;
        }, onAndroid: true, activity: activity, store: store,
           beforeStart: table is null ? null : e => e.Resources.Register("My/lang", table));
    }

    private static string LabelText(ChannelGame g) => g.Object("TestLabel").GetComponent<UiText>()!.Text;

    /// <summary>
    /// A stored language wins over the channel: "overseas" with "zh" stored stays Chinese. With
    /// nothing stored, "overseas" gives English and the other channels here give Chinese.
    /// </summary>
    [Theory]
    [InlineData("overseas", null, "en", "Resume")]
    [InlineData("xiaomi", null, "zh", "继续")]
    [InlineData("none", null, "zh", "继续")]
    [InlineData("xiaomi", "en", "en", "Resume")]
    [InlineData("overseas", "zh", "zh", "继续")]
    public void The_first_language_follows_the_store_or_else_the_channel(string channel, string? stored, string language, string shown)
    {
        var game = WithLabel(channel, stored, "pause.resume");
        // The choice is also written to the store, even when the channel made it, so later starts
        // find it there.
        Assert.Equal(language, game.Store.GetString("lang"));
        Assert.Equal(language, LocalizationManager.For(game.Engine).language);
        Assert.Equal(shown, LabelText(game));
    }

    [Fact]
    public void Labels_break_lines_at_double_at_signs_show_missing_keys_and_follow_a_switch_next_frame()
    {
        var game = WithLabel("xiaomi", "zh", "two", table: "two=第一@@第二=First@@Second\nother=别的=Other");
        Assert.Equal("第一\n第二", LabelText(game));
        // The break is made by the label. The manager hands out the text as the table holds it,
        // signs included.
        Assert.Equal("第一@@第二", LocalizationManager.For(game.Engine).GetValue("two"));

        LocalizationManager.For(game.Engine).setLang("en");
        // The switch has been made but no frame has run, so the label still shows the old text.
        Assert.Equal("第一\n第二", LabelText(game));
        game.Host.Step();
        Assert.Equal("First\nSecond", LabelText(game));
        Assert.Equal("en", game.Store.GetString("lang"));

        game.Object("TestLabel").GetComponent<LocalizationText>()!.key = "no.such.key";
        game.Host.Step();
        Assert.Equal("no.such.key", LabelText(game));
        // The fallback to the key belongs to the label: GetValue itself returns null for a missing
        // key, and callers must expect that.
        Assert.Null(LocalizationManager.For(game.Engine).GetValue("no.such.key"));
    }

    [Fact]
    public void A_missing_table_is_reported_and_labels_show_their_keys()
    {
        var game = ChannelGame.Start(e =>
        {
            var label = e.CreateObject("TestLabel");
            label.AddComponent<UiText>();
            label.AddComponent<LocalizationText>().key = "menu.title";
        }, beforeStart: e => e.Resources.Register("My/lang", new object()));
        // The object registered above hides the game's table under the same name but is not text,
        // so loading it counts as not found.
        Assert.Contains("String table \"My/lang\" not found: labels show their keys", game.Log.Lines);
        Assert.Equal("menu.title", LabelText(game));
    }

    [Fact]
    public void Another_language_shows_English_labels_while_pictures_and_direct_texts_keep_what_they_showed()
    {
        var zhPicture = new Picture("zh");
        var enPicture = new Picture("en");
        var game = ChannelGame.Start(e =>
        {
            var label = e.CreateObject("TestLabel");
            label.AddComponent<UiText>();
            label.AddComponent<LocalizationText>().key = "pause.resume";
            var image = e.CreateObject("Image");
            image.AddComponent<UiImage>();
            var li = image.AddComponent<LocalizationImage>();
            (li.zh, li.en) = (zhPicture, enPicture);
            var screen = e.CreateObject("Screen");
            screen.AddComponent<ScreenPicture>();
            var ci = screen.AddComponent<ChangeImg>();
            (ci.Zh, ci.En) = (zhPicture, enPicture);
            screen.AddComponent<ScreenText>();
            var ct = screen.AddComponent<ChangeText>();
            (ct.zh, ct.en) = ("中", "En");
        });
        game.Host.Step();
        Assert.Same(zhPicture, game.Object("Image").GetComponent<UiImage>()!.Picture);
        Assert.Same(zhPicture, game.Object("Screen").GetComponent<ScreenPicture>()!.Picture);
        Assert.Equal("中", game.Object("Screen").GetComponent<ScreenText>()!.Text);

        // "fr" is neither "zh" nor "en". Labels treat whatever is not Chinese as English, while
        // the pictures and direct texts act only on the two languages they know.
        LocalizationManager.For(game.Engine).setLang("fr");
        game.Host.Step(2);
        Assert.Equal("Resume", LabelText(game));
        Assert.Same(zhPicture, game.Object("Image").GetComponent<UiImage>()!.Picture);
        Assert.Same(zhPicture, game.Object("Screen").GetComponent<ScreenPicture>()!.Picture);
        Assert.Equal("中", game.Object("Screen").GetComponent<ScreenText>()!.Text);

        // The direct followers read the store, not the manager.
        game.Store.SetString("lang", "en");
        game.Host.Step();
        Assert.Same(enPicture, game.Object("Screen").GetComponent<ScreenPicture>()!.Picture);
        Assert.Equal("En", game.Object("Screen").GetComponent<ScreenText>()!.Text);
        // The manager still holds "fr", so the image that follows it keeps its picture although
        // the store now says "en".
        Assert.Same(zhPicture, game.Object("Image").GetComponent<UiImage>()!.Picture);
    }

    [Theory]
    // a pattern as the table holds it -> what the screen shows, with 3 and "Snowy" to fill in
    [InlineData("Race {0}: {1}", "Race 3: Snowy")]
    [InlineData("Race {0", "Race {0 3 Snowy")]            // a brace left open by a hand edit
    [InlineData("Race {2}", "Race {2} 3 Snowy")]          // a number the line does not give
    [InlineData("Race }{", "Race }{ 3 Snowy")]
    [InlineData("No figures", "No figures")]
    public void A_table_text_is_filled_in_and_a_damaged_pattern_still_shows(string pattern, string shown)
    {
        // When a pattern cannot be formatted, it is shown as it stands with the values added after
        // it: "Race {2}" becomes "Race {2} 3 Snowy". "No figures" is valid and merely has no place
        // for the values, so they are dropped.
        Assert.Equal(shown, StringTable.Fill(pattern, 3, "Snowy"));
    }
}
