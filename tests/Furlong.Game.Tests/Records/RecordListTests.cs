/*
 * Checks that best results already on file appear as text on the menu's course list and on the
 * level screen. Each test gives Open a callback that offers results to a record book over an
 * in-memory folder; the game then starts on that same folder, and the labels are read by object
 * name. Filling the folder comes first, so the records are there when the scene is built.
 */
using Furlong.Game.Records;

namespace Furlong.Game.Tests.Records;

/// <summary>The best results where the player chooses what to race: the menu's course list and the level screen.</summary>
public sealed class RecordListTests
{
    private static GameEngine Open(string scene, string language, Action<RecordBook> records)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, language);
        var folder = new MemoryRecordFolder();
        records(new RecordBook(folder, _ => { }));
        var game = new GameFixture(new GameFixtureOptions { Store = store, PrepareEngine = e => RecordShelf.Use(e, folder), GameScenes = true }).Start(scene);
        game.Host.Step();
        return game.Engine;
    }

    private static string TextOf(GameEngine e, string name) =>
        e.FindObjectIncludingInactive(name)?.GetComponent<ScreenText>()?.Text ?? e.FindObjectIncludingInactive(name)!.GetComponent<UiText>()!.Text;

    [Theory]
    [InlineData("en", "Best 00:16.8 · Gold")]
    [InlineData("zh", "最佳 00:16.8 · 金牌")]
    public void The_course_list_shows_each_courses_best_time_and_medal(string language, string line)
    {
        // 16.85 s reads as 00:16.8, so the tenths are cut off, not rounded up.
        var e = Open(SceneNames.Menu, language, b => b.OfferTrial(2, 16.85f, 3, []));
        Assert.Equal(line, TextOf(e, "TrackBest2"));
        Assert.Equal("", TextOf(e, "TrackBest0"));
    }

    [Fact]
    public void The_level_screen_shows_the_best_result_of_each_level()
    {
        var e = Open(SceneNames.LevelSelect, "en", b =>
        {
            b.OfferRace(SceneNames.Level(1), LevelScenes.Plans[0].Laps, 2, 62.35f);
            b.OfferRace(SceneNames.Level(2), LevelScenes.Plans[1].Laps, 4, null);
            // Plans counts from 0 and the levels from 1, so Plans[2] is level 3; its result is
            // filed under the course, not the scene.
            b.OfferTrial(LevelScenes.Plans[2].Track, 15.2f, 3, []);
        });
        Assert.Equal("Best 2nd · 01:02.3", TextOf(e, "LevelBest1"));
        Assert.Equal("Best 4th", TextOf(e, "LevelBest2"));
        Assert.Equal("Best 00:15.2 · Gold", TextOf(e, "LevelBest3"));
        Assert.Equal("", TextOf(e, "LevelBest4"));
    }
}
