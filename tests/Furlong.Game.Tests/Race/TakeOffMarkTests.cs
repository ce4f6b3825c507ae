/*
 * Rides the hurdles scene headless to check the take-off marks against the jump they stand for.
 * One test rides a lap at four top speeds, pressing jump at each visible mark, and expects one
 * jump per hurdle and no hits. The other never presses run and expects hidden marks.
 */
using Furlong.Game.Tests.Rules;

namespace Furlong.Game.Tests.Race;

/// <summary>The marks before the hurdles show a player where a jump clears them.</summary>
public class TakeOffMarkTests
{
    [Theory]
    [InlineData(0.45f)]
    [InlineData(StoreKeys.HardSpeed)]
    [InlineData(StoreKeys.EasySpeed)]
    [InlineData(0.8f)]
    public void A_jump_pressed_on_the_mark_clears_every_hurdle_of_a_lap(float topSpeed)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.Hurdles);
        StoreKeys.Laps.Write(store, 1);
        StoreKeys.TopSpeed.Write(store, topSpeed);
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 4, FrameSeconds = 1 / 60f, GameScenes = true }).Start(SceneNames.Hurdles);
        var (engine, host) = (game.Engine, game.Host);
        var track = TrackLayout.Standard;
        var marks = engine.FindAll<TakeOffMarks>().Single();
        var horse = engine.FindAll<move>().Single(m => m.Object.ActiveInHierarchy);
        var rider = new CourseRider(host, track);

        int jumps = 0, checkedMarks = 0;
        float lastJump = -10f;
        bool finished = rider.RideUntil(() =>
        {
            // Lifts the jump finger every frame, so that the next hold counts as a new press.
            host.TouchUp(2);
            float at = track.DistanceOf(horse.Transform.Position).Distance;
            for (int i = 0; i < marks.hurdles.Length; i++)
            {
                var mark = marks.marks[i];
                if (!mark.ActiveInHierarchy) continue;
                // The mark lies its lead before the hurdle, the lead growing with the speed.
                float markAt = track.DistanceOf(mark.Transform.Position).Distance;
                float lead = track.Ahead(markAt, marks.hurdles[i]);
                Assert.True(MathF.Abs(TakeOffMarks.LeadAt(marks.Speed) - lead) < 0.2f, $"mark {i} lies {lead:0.0} before its hurdle at {marks.Speed:0.0} units a second");
                checkedMarks++;
                // The player presses jump as the horse's middle reaches the mark.
                float toMark = track.Ahead(at, markAt);
                // The horse can spend several frames in the last unit before a mark. The
                // one-second gap keeps that to one jump, and starting lastJump at -10 lets the
                // first one through.
                if (toMark < 1f && engine.Time.Time - lastJump > 1f)
                {
                    host.HoldOn(RaceHud.JumpButtonName, finger: 2);
                    lastJump = engine.Time.Time;
                    jumps++;
                }
            }
            return horse.gameover;
        }, 80f);

        Assert.True(finished, "the lap ends");
        Assert.True(checkedMarks > 0, "the marks show while the horse gallops");
        // Fails both when a mark never showed and when a jump was pressed twice for one hurdle.
        Assert.Equal(marks.hurdles.Length, jumps);
        // This count goes up with each obstacle hit, so zero means every hurdle was cleared.
        Assert.Equal(0, horse.h);
    }

    [Fact]
    public void The_marks_are_away_while_the_horse_stands()
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.Hurdles);
        var game = new GameFixture(new GameFixtureOptions { Store = store, FrameSeconds = 1 / 60f, GameScenes = true }).Start(SceneNames.Hurdles);
        var (engine, host) = (game.Engine, game.Host);
        // Runs past the go at 5 s, so the marks are hidden because the horse stands, not because
        // the countdown is still on.
        host.StepSeconds(7f);
        Assert.All(engine.FindAll<TakeOffMarks>().Single().marks, m => Assert.False(m.ActiveInHierarchy));
    }
}
