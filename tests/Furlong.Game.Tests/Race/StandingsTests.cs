/*
 * Checks how the standings count markers, sort the field and draw the place and lap. Each test
 * builds its own StripFixture, steps the host and then reads the standings object or the GUI draw
 * list. The strip has one real horse, the player in slot 0, so tests that need another field write
 * the count arrays themselves.
 */
namespace Furlong.Game.Tests.Race;

public class StandingsTests
{
    /// <summary>
    /// Higher counts come first, but ties don't simply go by index. In the second row horses 1 and
    /// 3 lead with 2, then horse 2 comes before horse 0 though both have 1, so the player is
    /// fourth.
    /// </summary>
    [Theory]
    // progress counts of horses 0..7 -> horses in race order, the player's position
    [InlineData(new[] { -2, 0, 0, -1, -1, -2, -3, -3 }, new[] { 1, 2, 3, 4, 0, 5, 6, 7 }, 5)]
    [InlineData(new[] { 1, 2, 1, 2, 0, 0, 0, 0 }, new[] { 1, 3, 2, 0, 4, 5, 6, 7 }, 4)]
    [InlineData(new[] { 3, 3, 3, 3, 3, 3, 3, 3 }, new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, 1)]
    [InlineData(new[] { 9, 1, 2, 3, 4, 5, 6, 7 }, new[] { 0, 7, 6, 5, 4, 3, 2, 1 }, 1)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7 }, new[] { 7, 6, 5, 4, 3, 2, 1, 0 }, 8)]
    public void The_sort_orders_the_field_by_progress_with_its_own_tie_order(int[] counts, int[] order, int position)
    {
        var race = new StripFixture();
        race.Host.Step();
        // The first step has already filled in the start offsets, so the copy has to come after it
        // or it would be overwritten.
        Array.Copy(counts, race.Standings.horses, 8);
        // Runs the sort at once instead of waiting for the first timed one.
        race.Builder.ProgressMarkers[0].fun();
        // The ranking holds horse numbers from 1, while the test data counts from 0.
        Assert.Equal(order, race.Standings.myrank.Select(id => id - 1).ToArray());
        Assert.Equal(position, race.Standings.ranking);
    }

    [Fact]
    public void Markers_set_the_start_offsets_and_sort_from_one_second_every_half_second()
    {
        var race = new StripFixture();
        race.Host.Step();
        Assert.Equal(new[] { -2, 0, 0, -1, -1, -2, -3, -3 }, race.Standings.horses);
        // With the first step this makes 0.92 s, just before the first sort; the next 0.2 s
        // crosses the one-second point.
        race.Host.StepSeconds(0.9f);
        Assert.Equal(0, race.Standings.ranking);
        race.Host.StepSeconds(0.2f);
        Assert.Equal(5, race.Standings.ranking);
        // The new count shows in the ranking only after another sort, which falls within the next
        // half second.
        race.Standings.horses[0] = 10;
        race.Host.StepSeconds(0.5f);
        Assert.Equal(1, race.Standings.ranking);
    }

    /// <summary>
    /// Tags wp1 to wp7 count for the horse of that number and wp8 for the player in slot 0. A -1
    /// matches no slot, so the counts must then stay as they were.
    /// </summary>
    [Theory]
    [InlineData("wp3", 3)]
    [InlineData("wp7", 7)]
    [InlineData("wp1", 1)]
    [InlineData("wp8", 0)]
    [InlineData("head", -1)]
    [InlineData("wp9", -1)]
    public void A_horse_passing_a_marker_adds_one_to_its_own_count(string tag, int horse)
    {
        // Assigned by the delegate that runs while the scene is built, hence the null-forgiving
        // use further down.
        SceneObject? runner = null;
        var race = new StripFixture(extra: b =>
        {
            runner = b.Engine.CreateObject("runner");
            runner.Tag = tag;
            runner.Transform.Position = new Vector3(30, 0, 60);
            var c = runner.AddComponent<BoxCollider>();
            c.IsTrigger = true;
        });
        race.Host.Step();
        // A copy is needed because the counts change in place; a plain reference would show the
        // new values too.
        var before = (int[])race.Standings.horses.Clone();
        // Walk the runner past the first marker ahead of the grid, 0.6 per step.
        float markerZ = race.Builder.ProgressMarkers.Select(m => m.Transform.Position.Z).First(z => z > 40);
        for (float z = markerZ - 3; z < markerZ + 3; z += 0.6f)
        {
            runner!.Transform.Position = new Vector3(0, 1, z);
            race.Host.Step();
        }
        for (int i = 0; i < 8; i++)
            Assert.Equal(before[i] + (i == horse ? 1 : 0), race.Standings.horses[i]);
    }

    /// <summary>
    /// A and B are fractions of a 1280 by 720 screen, so the first row lies at 1177.6, 118.8. Rows
    /// stand in draw order, and other tests rely on it: index 1 is the place, 4 the lap word and 5
    /// the lap number.
    /// </summary>
    private static readonly (string Text, float A, float B, string Style)[] DisplayTable =
    {
        ("Pos", 0.92f, 0.165f, "pos"), ("5", 0.88f, 0.185f, "rankstyle"), ("/", 0.92f, 0.21f, "pos"), ("8", 0.935f, 0.21f, "pos"),
        ("Lap", 0.92f, 0.26f, "pos"), ("1", 0.875f, 0.28f, "rankstyle"), ("/", 0.92f, 0.305f, "pos"), ("3", 0.935f, 0.305f, "pos"),
    };

    [Fact]
    public void The_display_draws_position_and_lap_in_the_upper_right_corner()
    {
        var race = new StripFixture(s => StoreKeys.Laps.Write(s, 3));
        race.Host.StepSeconds(1.1f);
        var drawn = race.Engine.Gui.DrawList;
        Assert.Equal(DisplayTable.Length, drawn.Count);
        for (int i = 0; i < DisplayTable.Length; i++)
        {
            var (text, a, b, style) = DisplayTable[i];
            Assert.Equal(text, drawn[i].Text);
            Assert.Equal(style, drawn[i].Style.Name);
            Assert.Equal(new Rect(1280 * a, 720 * b, 128, 128), drawn[i].Rect);
        }
    }

    [Theory]
    [InlineData("en", "Pos", "Lap")]
    [InlineData("zh", "名次", "圈数")]
    public void The_display_speaks_the_player_s_language(string language, string position, string lap)
    {
        var race = new StripFixture(s => StoreKeys.Language.Write(s, language));
        race.Host.StepSeconds(1.1f);
        var drawn = race.Engine.Gui.DrawList.Select(d => d.Text).ToList();
        Assert.Equal(position, drawn[0]);
        Assert.Equal(lap, drawn[4]);
    }

    [Fact]
    public void A_time_trial_draws_no_display_but_still_sorts()
    {
        var race = new StripFixture(s => StoreKeys.Type.Write(s, RaceTypes.TimeTrial));
        race.Host.StepSeconds(1.1f);
        Assert.Empty(race.Engine.Gui.DrawList);
        Assert.Equal(5, race.Standings.ranking);
    }

    [Fact]
    public void The_shown_lap_follows_the_laps_done_until_it_passes_the_race_laps()
    {
        var race = new StripFixture(s => StoreKeys.Laps.Write(s, 2));
        // Keep the race going past its laps: the horse's own end of race is not under test here.
        race.Horse.enabled = false;
        var shown = new List<int>();
        foreach (int done in new[] { 0, 1, 2, 3, 4 })
        {
            // Sets the player's finished laps by hand. With a two-lap race, 0, 1 and 2 done show
            // 1, 2 and 3, and the number then stays at 3.
            race.Standings.lapcount[0] = done;
            race.Host.Step();
            shown.Add(race.Standings.lap);
        }
        Assert.Equal(new[] { 1, 2, 3, 3, 3 }, shown);
        Assert.Equal("3", race.Engine.Gui.DrawList[5].Text);
    }

    [Fact]
    public void Before_anyone_is_ranked_the_place_reads_a_dash_not_a_zero()
    {
        var race = new StripFixture(s => StoreKeys.Laps.Write(s, 3));
        race.Host.Step();
        race.Standings.ranking = 0; // as at the very start, before a progress marker has ranked the field
        race.Host.Step();
        Assert.Equal("-", race.Engine.Gui.DrawList[1].Text);
        Assert.DoesNotContain(race.Engine.Gui.DrawList, e => e.Text == "0");
    }
}
