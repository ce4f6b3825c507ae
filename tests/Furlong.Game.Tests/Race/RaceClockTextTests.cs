/*
 * Checks the clock text from the bare formatter up to the display in a race scene. TextFor and
 * FormatTenths must agree, both cutting down to the tenth below and giving zero for a negative or
 * NaN time. TextFor must also allocate nothing over twenty minutes of frames, and in a running
 * race the displayed text must match the clock's Elapsed after each frame.
 */
using System.Text.RegularExpressions;

namespace Furlong.Game.Tests.Race;

/// <summary>Every running clock reads minutes, seconds and tenths, as the final times do, and ticks without building strings.</summary>
public class RaceClockTextTests
{
    /// <summary>
    /// 9.95 must read 09.9, where rounding would give 10.0. The last row lies beyond twenty
    /// minutes, the span the allocation test covers.
    /// </summary>
    [Theory]
    [InlineData(-3f, "00:00.0")]
    [InlineData(float.NaN, "00:00.0")]
    [InlineData(0.09f, "00:00.0")]
    [InlineData(9.95f, "00:09.9")]
    [InlineData(60.05f, "01:00.0")]
    [InlineData(1199.95f, "19:59.9")]
    [InlineData(1300.35f, "21:40.3")]
    public void A_clock_reads_the_tenth_below_as_the_final_time_does(float seconds, string expected)
    {
        Assert.Equal(expected, new TrialClock().TextFor(seconds));
        Assert.Equal(expected, TrialClock.FormatTenths(seconds));
    }

    [Fact]
    public void Twenty_minutes_of_frames_show_every_tenth_once_and_build_no_string()
    {
        var clock = new TrialClock();
        // Asked for before the byte count begins, so building the clock and its first text are not
        // charged to the loop.
        string shown = clock.TextFor(0);
        int changes = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 1; frame < 20 * 60 * 60; frame++)
        {
            string text = clock.TextFor(frame / 60f);
            // Compares the object and not the characters: within a tenth, some six frames, the
            // same string must come back, and an equal but new one would count as a change.
            if (ReferenceEquals(text, shown)) continue;
            changes++;
            shown = text;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Twenty minutes hold 12000 tenths, and the first was already showing, which leaves 11999
        // changes.
        Assert.Equal(20 * 600 - 1, changes);
        Assert.Equal("19:59.9", shown);
    }

    [Theory]
    [InlineData(SceneNames.Normal)]
    [InlineData("game_hurdles_steeplechase")]
    [InlineData(SceneNames.SeasonRace)]
    public void The_race_clock_ticks_in_tenths_after_the_go(string scene)
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, "en");
        StoreKeys.Type.Write(store, SceneNames.RaceTypeOf(scene));
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 4, FrameSeconds = 1f / 60f, GameScenes = true, GameResources = true }).Start(scene);
        var clock = game.Engine.FindAll<RaceClock>().Single();
        var display = clock.Object.GetComponent<ScreenText>()!;
        // The clock is read only after the Start flag turns 1, since the countdown comes first.
        Assert.True(game.Host.StepUntil(() => StoreKeys.Start.Read(game.Store) == 1, 10f), "the race did not start");
        var seen = new HashSet<string>();
        for (int n = 0; n < 60; n++)
        {
            game.Host.Step();
            Assert.Matches(new Regex(@"^\d\d:\d\d\.\d$"), display.Text);
            Assert.Equal(TrialClock.FormatTenths(clock.Elapsed), display.Text);
            seen.Add(display.Text);
        }
        // The second need not begin on the edge of a tenth, so one text more or less than ten is
        // allowed.
        Assert.InRange(seen.Count, 9, 11); // a second of racing shows ten tenths
    }
}
