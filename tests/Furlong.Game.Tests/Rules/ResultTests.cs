/*
 * Tests the results panel in a reduced race made of the standings, one horse, one sound and one
 * control. Race wires these together, and Finish sets the progress counts and hits, then marks the
 * horse as finished so that the panel comes up within a few frames. Table turns the panel's rows
 * into one string for comparison. The order in Finish matters: counts and hits must be in place
 * before gameover is set, because the ranking is made from them.
 */
namespace Furlong.Game.Tests.Rules;

public class ResultTests
{
    private const int Rows = 8;

    /// <summary>A race reduced to what the panel reads: the standings, the player's horse that shows the panel, one race sound and one control the panel hides.</summary>
    private static RulesHarness Race(int raceType, string language = "en") => new(e =>
    {
        GameResources.Install(e);
        var standings = e.CreateObject("Standings").AddComponent<rank>();
        var sound = RulesHarness.LoopingSound(e, "Crowd");
        var control = e.CreateObject("Run Button");

        var panel = e.CreateObject("Result");
        var r = panel.AddComponent<result>();
        r.r = standings;
        r.a.Add(sound);
        r.obj.Add(control);
        for (int k = 0; k < Rows; k++)
        {
            r.points.Add(e.CreateObject("Points" + k, panel).AddComponent<ScreenText>());
            r.names.Add(e.CreateObject("Name" + k, panel).AddComponent<ScreenText>());
        }
        r.home = Picture(e, panel, "Home", 0.4f);
        r.replay = Picture(e, panel, "Replay", 0.6f);

        var horse = e.CreateObject("Player Horse").AddComponent<move>();
        horse.r = standings;
        // The horse holds the panel object and the panel's own list holds the horse, so both
        // directions have to be wired before the first frame.
        horse.result = panel;
        r.m.Add(horse);
    }, s => { StoreKeys.Type.Write(s, raceType); StoreKeys.Start.Write(s, 1); StoreKeys.Language.Write(s, language); });

    private static ScreenPicture Picture(GameEngine e, SceneObject panel, string name, float x)
    {
        var o = e.CreateObject(name, panel);
        o.Transform.Position = new System.Numerics.Vector3(x, 0.85f, 0);
        return o.AddComponent<ScreenPicture>();
    }

    /// <summary>Ends the race with these progress counts and hits, and lets the panel come up.</summary>
    private static void Finish(RulesHarness game, int[] counts, int hits)
    {
        // The sound is started by hand so that its silence after the finish shows the panel
        // stopped it.
        game.Find<SoundSource>("Crowd").Play();
        game.Host.Step();
        // Copies into the array the standings already hold, so other holders of that array see the
        // counts. Index 0 is the player, and the array must have room for all eight values.
        counts.CopyTo(game.Find<rank>("Standings").horses, 0);
        var horse = game.Find<move>("Player Horse");
        horse.h = hits;
        horse.gameover = true;
        game.Host.Step(3);
    }

    private static string Table(RulesHarness game)
    {
        var r = game.Find<result>("Result");
        // Pairs points and names by row index, top row first, as in "42 Jack, 42 Dave".
        return string.Join(", ", r.points.Zip(r.names, (p, n) => p.Text + " " + n.Text));
    }

    [Fact]
    public void In_Chinese_the_panel_ranks_the_same_field_under_Chinese_names()
    {
        var game = Race(RaceTypes.Ordinary, language: "zh");
        Finish(game, new[] { 40, 42, 38, 42, 30, 35, 36, 41 }, 0);
        Assert.Equal("42 杰克, 42 戴夫, 41 史密斯, 40 玩家, 38 多米尼克, 36 迈克尔, 35 埃里克, 30 约翰", Table(game));
    }

    /// <summary>
    /// Equal counts keep a fixed order: Jack (index 1) comes before Dave (index 3) at 42, but also
    /// before the player (index 0) at 5. Negative counts sort below 0. Five hits turn the player's
    /// 50 into 0 and put the player last, while four hits leave the 50 and first place.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40, 42, 38, 42, 30, 35, 36, 41 }, 0, "42 Jack, 42 Dave, 41 Smith, 40 Player, 38 Dominic, 36 Michael, 35 Eric, 30 John")]
    [InlineData(new[] { 5, 5, 7, 1, 0, -1, -2, -3 }, 0, "7 Dominic, 5 Jack, 5 Player, 1 Dave, 0 John, -1 Eric, -2 Michael, -3 Smith")]
    [InlineData(new[] { 50, 12, 11, 10, 9, 8, 7, 6 }, 5, "12 Jack, 11 Dominic, 10 Dave, 9 John, 8 Eric, 7 Michael, 6 Smith, 0 Player")]
    [InlineData(new[] { 50, 12, 11, 10, 9, 8, 7, 6 }, 4, "50 Player, 12 Jack, 11 Dominic, 10 Dave, 9 John, 8 Eric, 7 Michael, 6 Smith")]
    public void The_panel_ranks_the_field_by_progress_and_freezes_the_race(int[] counts, int hits, string expected)
    {
        var game = Race(RaceTypes.Ordinary);
        // The fixture does not hide the panel itself, so it must have been hidden during start-up.
        Assert.False(game.Engine.FindObjectIncludingInactive("Result")!.ActiveSelf);

        Finish(game, counts, hits);

        Assert.Equal(expected, Table(game));
        Assert.Equal(0f, game.TimeScale);
        Assert.False(game.Find<SoundSource>("Crowd").IsPlaying);
        Assert.False(game.Engine.FindObjectIncludingInactive("Run Button")!.ActiveSelf);
        Assert.Equal(1, game.Ads.InterstitialLoadCount);
    }

    [Fact]
    public void In_a_time_trial_the_panel_writes_no_rows_keeps_time_running_and_keeps_the_race_quiet()
    {
        var game = Race(RaceTypes.TimeTrial);
        Finish(game, [40, 42, 38, 42, 30, 35, 36, 41], 0);
        var panel = game.Find<result>("Result");
        Assert.All(panel.points.Concat(panel.names), t => Assert.Equal("", t.Text));
        Assert.Equal(1f, game.TimeScale);

        // Starting the sound again after the finish shows that the silencing goes on: the panel
        // must stop it within one frame, not just once when it opens.
        game.Find<SoundSource>("Crowd").Play();
        game.Host.Step();
        Assert.False(game.Find<SoundSource>("Crowd").IsPlaying);
    }

    [Theory]
    [InlineData("Home", SceneNames.Menu, 1, 1)]
    [InlineData("Replay", "fixture", 2, 0)]
    public void Home_and_replay_leave_the_frozen_race(string picture, string expectedScene, int expectedBuilds, int expectedShows)
    {
        var game = Race(RaceTypes.Ordinary);
        Finish(game, [1, 2, 3, 4, 5, 6, 7, 8], 0);
        // Time must be stopped before the click, or the final check for a scale of 1 would prove
        // nothing.
        Assert.Equal(0f, game.TimeScale);

        game.Host.ClickOn(picture);

        Assert.Equal(expectedScene, game.Engine.Scenes.ActiveName);
        // Replay loads the fixture scene again, so it counts 2 builds and shows no ad. Home leaves
        // for the menu with the single first build and one interstitial shown.
        Assert.Equal(expectedBuilds, game.FixtureBuilds);
        Assert.Equal(expectedShows, game.Ads.InterstitialShowCount);
        Assert.Equal(1f, game.TimeScale);
    }
}
