/*
 * Checks the player's horse on a straight strip, mostly by how far it moves in each frame. The
 * speed tests hold or release the run button and compare the distances with bands of time since
 * that event. The hit tests drop a tagged bumper on the horse, and the last ones end a race
 * through a finish line or the lap count. The Start flag in the store runs through them: at 0 the
 * horse stands still, and a finished race sets it back to 0. The frame of a press or release has a
 * distance of its own, so it has to be stepped before a band is measured.
 */
namespace Furlong.Game.Tests.Race;

public class PlayerHorseTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>Asserts that every step whose time since the press lies inside (from, to) moved by <paramref name="expected"/>.</summary>
    private static void AssertBand(float[] distances, float firstStepTime, float from, float to, float expected, string band)
    {
        // Counted so that a band which no step falls into fails instead of passing unchecked.
        int checkedSteps = 0;
        for (int i = 0; i < distances.Length; i++)
        {
            float t = firstStepTime + i * StripFixture.Step;
            // Steps on a band's edge are left out, because float rounding could put them on either
            // side. For the band from 0.5 s, the step at 0.50 is skipped and the one at 0.52 is
            // checked.
            if (t <= from + 0.005f || t >= to - 0.005f) continue;
            Assert.True(MathF.Abs(distances[i] - expected) < Tolerance, $"{band}: step at {t:0.00} s moved {distances[i]}, expected {expected}");
            checkedSteps++;
        }
        Assert.True(checkedSteps > 0, $"{band}: no step checked");
    }

    [Theory]
    [InlineData(StoreKeys.EasySpeed)]
    [InlineData(StoreKeys.MediumSpeed)]
    [InlineData(StoreKeys.HardSpeed)]
    public void Holding_run_ramps_through_the_gallop_bands_to_the_top_speed(float topSpeed)
    {
        var race = new StripFixture(s => StoreKeys.TopSpeed.Write(s, topSpeed));
        race.HoldRun();
        float press = race.StepDistance();
        Assert.Equal(0.03f, press, 4); // the press itself nudges the horse forward
        // At 0.02 s a step, 150 steps reach 3 s after the press, the end of the last band.
        var d = race.StepDistances(150); // d[i] is the step i+1 steps after the press
        AssertBand(d, 0.02f, 0f, 0.5f, 0.4f, "first half second");
        AssertBand(d, 0.02f, 0.5f, 1f, 0.5f, "to 1 s");
        AssertBand(d, 0.02f, 1f, 1.5f, 0.6f, "to 1.5 s");
        AssertBand(d, 0.02f, 1.5f, 3f, topSpeed, "top speed");
        Assert.True(race.Horse.Animation!.IsPlaying(HorseClips.Gallop));
        Assert.Equal(2f, race.Horse.Animation[HorseClips.Gallop]!.Speed);
    }

    [Fact]
    public void Releasing_coasts_down_through_trot_to_a_stand_within_two_seconds()
    {
        var race = new StripFixture();
        race.HoldRun();
        race.Host.StepSeconds(2f);
        race.ReleaseRun();
        // The frame of the release moves 0.3, which belongs to neither the gallop nor the coast,
        // so it is taken on its own before the bands begin.
        Assert.Equal(0.3f, race.StepDistance(), 4);
        var d = race.StepDistances(120);
        AssertBand(d, 0.02f, 0f, 1f, 0.12f, "gallop coast");
        AssertBand(d, 0.02f, 1f, 1.5f, 0.1f, "trot");
        AssertBand(d, 0.02f, 1.5f, 2f, 0.05f, "slow trot");
        AssertBand(d, 0.02f, 2f, 2.4f, 0f, "standing");
        // The gallop sound is the second SoundSource on the horse, so this index depends on the
        // order in which the sources were added.
        var gallopSound = race.Horse.Object.GetComponents<SoundSource>()[1];
        Assert.True(gallopSound.IsPaused, "the gallop sound pauses when the horse stands");
        Assert.False(race.Horse.stopflag);
        Assert.True(race.Horse.Animation!.IsPlaying(HorseClips.Idle03));
    }

    [Fact]
    public void A_fresh_press_during_the_coast_restarts_the_ramp()
    {
        var race = new StripFixture();
        race.HoldRun();
        race.Host.StepSeconds(2f);
        race.ReleaseRun();
        // 0.4 s is well inside the first coast band, so the horse is still rolling at 0.12 a step
        // when the button goes down again.
        race.Host.StepSeconds(0.4f);
        race.HoldRun();
        race.Host.Step(); // the press
        // Twenty steps end 0.4 s after the new press, inside the ramp's first half second. A
        // steady 0.4 shows that the ramp begins again from its first band and does not pick up at
        // the top speed.
        var d = race.StepDistances(20);
        Assert.All(d, x => Assert.Equal(0.4f, x, 4));
    }

    [Fact]
    public void Tilt_turns_the_horse_five_degrees_per_step_per_g()
    {
        var race = new StripFixture();
        race.Host.Tilt(0.5f);
        race.Host.Step(10);
        // Ten steps at 0.5 g turn 10 * 0.5 * 5 = 25 degrees.
        Assert.Equal(25f, race.Horse.Transform.EulerAngles.Y, 2);
        race.Host.Tilt(-1f);
        race.Host.Step(10);
        // Ten steps at -1 g turn back 50 degrees, from 25 to -25, which reads as 335.
        Assert.Equal(335f, race.Horse.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Nothing_moves_the_horse_before_the_race_runs()
    {
        var race = new StripFixture(s => StoreKeys.Start.Write(s, 0));
        race.Host.StepSeconds(2.1f); // settles into the stand
        float z = race.Z;
        race.HoldRun();
        race.Host.Tilt(1f);
        race.Host.StepSeconds(1f);
        Assert.Equal(z, race.Z, 4);
        Assert.Equal(0f, race.Horse.Transform.EulerAngles.Y, 3);
        // The button has been down since before the flag changed, so the gallop has to begin
        // without a new press.
        StoreKeys.Start.Write(race.Store, 1);
        race.Host.Step(2);
        Assert.True(race.Z > z, "once the race runs, the held button gallops");
    }

    // ---- hits and death ------------------------------------------------------------------------

    private static SceneObject AddBumper(RaceSceneBuilder b, string tag)
    {
        var o = b.Engine.CreateObject("bumper");
        o.Tag = tag;
        // Parked 100 units to the side, where it cannot touch the horse until Bump moves it.
        o.Transform.Position = new Vector3(100, 0, 0);
        o.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 1);
        return o;
    }

    /// <summary>Puts the bumper on the horse for one frame, then takes it away again.</summary>
    private static void Bump(StripFixture race, SceneObject bumper)
    {
        bumper.Transform.Position = race.Horse.Transform.Position;
        race.Host.Step();
        bumper.Transform.Position = new Vector3(100, 0, 0);
        // The second frame, with the bumper gone, ends the contact, so the next call counts as a
        // new touch.
        race.Host.Step();
    }

    private static (StripFixture Race, SceneObject Bumper) WithBumper(string tag = HorseTags.Obstacle, int type = RaceTypes.Ordinary)
    {
        // The callback fills this in while the fixture is being built, and the return below relies
        // on that having happened.
        SceneObject? bumper = null;
        var race = new StripFixture(s => StoreKeys.Type.Write(s, type), b => bumper = AddBumper(b, tag));
        return (race, bumper!);
    }

    [Theory]
    [InlineData(HorseTags.Obstacle)]
    [InlineData(HorseTags.Health)]
    public void Five_hits_a_second_apart_kill_the_horse_and_end_the_race_two_seconds_later(string tag)
    {
        var (race, bumper) = WithBumper(tag);
        for (int hit = 1; hit <= 5; hit++)
        {
            Bump(race, bumper);
            Assert.Equal(hit, race.Horse.h);
            Assert.True(race.Engine.Log.Contains("collision" + hit));
            Assert.False(race.Horse.health[hit - 1].ActiveSelf, $"health picture {hit} is hidden");
            // 1.1 s outlasts the grace second, so the next bump counts. There is no wait after the
            // fifth hit, because the two seconds until the end are measured from it.
            if (hit < 5) race.Host.StepSeconds(1.1f);
        }
        Assert.Contains("health = 0", race.Engine.Log.Lines);
        // These waits bracket the two seconds: about 1.8 s after the last hit the race still runs,
        // and about 2.1 s after it the race is over.
        race.Host.StepSeconds(1.8f);
        Assert.False(race.Horse.gameover);
        race.Host.StepSeconds(0.3f);
        Assert.True(race.Horse.gameover);
        Assert.Equal(0, StoreKeys.Start.Read(race.Store));
        Assert.True(race.Builder.Hud!.Result.ActiveSelf, "the result shows once the race is over");
        Assert.True(race.Horse.Animation!.IsPlaying(HorseClips.Death));
    }

    [Fact]
    public void Hits_within_the_grace_second_count_once_and_other_things_cost_nothing()
    {
        var (race, bumper) = WithBumper();
        for (int i = 0; i < 5; i++) Bump(race, bumper); // five bumps within 0.2 s
        Assert.Equal(1, race.Horse.h);
        Assert.Equal(1, race.Engine.Log.Count("collision1"));
        // The grace has run out by now, so only the missing tag can keep the next bump from
        // counting.
        race.Host.StepSeconds(1.1f);
        bumper.Tag = "Untagged";
        Bump(race, bumper);
        Assert.Equal(1, race.Horse.h);
    }

    [Fact]
    public void In_training_death_reloads_the_scene_and_laps_never_end_the_run()
    {
        var (race, bumper) = WithBumper(type: RaceTypes.Training);
        Assert.True(race.Builder.Hud!.Result.ActiveSelf, "training keeps the result object as the scene has it");
        // The count is written straight into the standings, so no lap has to be ridden. The full
        // second that follows is twice the delay after which an ordinary race ends on its laps.
        race.Standings.lapcount[0] = 5;
        race.Host.StepSeconds(1f);
        Assert.False(race.Horse.gameover);
        // Taken before the hits, so the later comparison sees only loads caused by them. The
        // loop's last wait, 1.1 s after the fifth hit, leaves time for the reload.
        int loads = race.Engine.Scenes.LoadCount;
        for (int hit = 0; hit < 5; hit++) { Bump(race, bumper); race.Host.StepSeconds(1.1f); }
        Assert.True(race.Engine.Scenes.LoadCount > loads, "the training scene reloads when the health is gone");
        Assert.DoesNotContain("health = 0", race.Engine.Log.Lines);
    }

    [Fact]
    public void In_training_the_mouse_button_starts_and_ends_a_gallop()
    {
        var race = new StripFixture(s => StoreKeys.Type.Write(s, RaceTypes.Training));
        race.Host.Step(5);
        race.Host.PointerDown(new Vector2(640, 300));
        // The mouse gives the same distances as the run button: 0.03 for the press, 0.3 for the
        // release and 0.12 for the first step of the coast.
        Assert.Equal(0.03f, race.StepDistance(), 4);
        race.Host.PointerUp();
        Assert.Equal(0.3f, race.StepDistance(), 4);
        Assert.Equal(0.12f, race.StepDistance(), 4);
    }

    // ---- the end of the race -------------------------------------------------------------------

    [Fact]
    public void Crossing_a_finish_line_ends_the_race_half_a_second_later()
    {
        finishline? line = null;
        var race = new StripFixture(extra: b => line = b.AddFinishLine(10));
        Assert.False(race.Builder.Hud!.Result.ActiveSelf, "the result is hidden at the start");
        race.HoldRun();
        Assert.True(race.Host.StepUntil(() => line!.finish, 10f), "the horse reaches the line");
        // The half second is bracketed from the frame in which the line was reached: still running
        // after 0.46 s, over after 0.56 s.
        race.Host.StepSeconds(0.46f);
        Assert.False(race.Horse.gameover);
        race.Host.StepSeconds(0.1f);
        Assert.True(race.Horse.gameover);
        Assert.Equal(0, StoreKeys.Start.Read(race.Store));
        Assert.True(race.Builder.Hud.Result.ActiveSelf);
    }

    [Fact]
    public void With_two_laps_the_race_ends_half_a_second_after_the_second_lap()
    {
        var race = new StripFixture(s => StoreKeys.Laps.Write(s, 2));
        race.Host.Step();
        // One lap of two, held for two seconds, must not end the race. The delay may begin only
        // when the count reaches 2.
        race.Standings.lapcount[0] = 1;
        race.Host.StepSeconds(2f);
        Assert.False(race.Horse.gameover);
        race.Standings.lapcount[0] = 2;
        race.Host.StepSeconds(0.46f);
        Assert.False(race.Horse.gameover);
        race.Host.StepSeconds(0.1f);
        Assert.True(race.Horse.gameover);
        Assert.Equal(0, StoreKeys.Start.Read(race.Store));
    }
}
