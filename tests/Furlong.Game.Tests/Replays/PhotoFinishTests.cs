using Furlong.Game.Automation;

namespace Furlong.Game.Tests.Replays;

/// <summary>Which finishes make a photo finish (the first two close, or the player close to a neighbour), and the names it gives the horses.</summary>
public sealed class PhotoFinishTests
{
    [Theory]
    // finish times of horses 0 (the player) to 3, -1 for a horse that did not finish; the pair and margin expected, or -1
    [InlineData(new[] { 30.00f, 30.05f, 31.0f, 32.0f }, 0, 1, 0.05f)]
    [InlineData(new[] { 30.50f, 30.00f, 30.08f, 32.0f }, 1, 2, 0.08f)] // the first two, the player third
    [InlineData(new[] { 31.00f, 30.00f, 30.95f, 33.0f }, 2, 0, 0.05f)] // the player just behind the second
    [InlineData(new[] { 31.00f, 30.00f, 32.00f, 31.09f }, 0, 3, 0.09f)] // the player just ahead of the fourth
    [InlineData(new[] { 30.00f, 31.00f, 32.00f, 33.0f }, -1, -1, 0f)]  // all clear
    [InlineData(new[] { 30.00f, 30.30f, 33.00f, 33.05f }, -1, -1, 0f)] // close, but neither first two nor the player's
    [InlineData(new[] { 30.00f, -1f, -1f, -1f }, -1, -1, 0f)]          // one finisher
    [InlineData(new[] { -1f, 30.00f, 30.02f, -1f }, 1, 2, 0.02f)]      // the player out, the first two close
    public void A_photo_finish_is_the_first_two_or_the_player_and_a_neighbour_within_a_tenth(float[] times, int first, int second, float margin)
    {
        var finish = times.Select(t => t < 0 ? (float?)null : t).ToArray();
        var photo = PhotoFinish.Decide(finish, player: 0);
        if (first < 0) { Assert.Null(photo); return; }
        Assert.NotNull(photo);
        Assert.Equal((first, second), (photo!.Value.First, photo.Value.Second));
        Assert.Equal(margin, photo.Value.Margin, 3);
    }

    [Theory]
    [InlineData(SceneNames.SeasonRace, "en")]
    [InlineData(SceneNames.SeasonRace, "zh")]
    [InlineData(SceneNames.Normal, "zh")]
    public void The_photo_finish_names_every_horse_as_the_results_table_does(string scene, string language)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, language);
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.Type.Write(store, SceneNames.RaceTypeOf(scene));
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 3, FrameSeconds = 1f / 60f, GameScenes = true, GameResources = true }).Start(scene);
        var pilot = new RacePilot(game.Engine, -4f, rider: scene == SceneNames.SeasonRace ? PilotRider.Manager : PilotRider.Usual);
        for (int n = 0; n < 60 * 200 && !pilot.Finished; n++) { pilot.BeforeFrame(); game.Host.Step(); }
        game.Host.Step(5);

        var panel = game.Engine.FindAll<result>().Single();
        var photo = game.Engine.FindAll<PhotoFinish>(includeInactive: true).Single();
        int[] order = game.Engine.FindAll<SeasonRace>().SingleOrDefault()?.Result?.Order ?? panel.Rows.Select(r => r.Horse).ToArray();
        Assert.Equal(ResultsTable.Horses, order.Length);
        var shown = panel.names.Select(n => n.Text).ToArray();
        Assert.Equal(shown, order.Select(photo.HorseName).ToArray());
        Assert.Equal(ResultsTable.Horses, shown.Distinct().Count());
        if (scene != SceneNames.SeasonRace) return;
        // The season's own field, not the names of a race without one.
        var strings = LocalizationManager.For(game.Engine);
        var plain = Enumerable.Range(0, ResultsTable.Horses).Select(k => strings.GetText(ResultsTable.NameKey(k)));
        Assert.Empty(shown.Intersect(plain));
        Assert.Contains(strings.GetText("season.you"), shown);
    }
}
