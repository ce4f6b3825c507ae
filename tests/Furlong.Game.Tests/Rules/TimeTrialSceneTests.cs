using Furlong.Game.Tests.Content;

namespace Furlong.Game.Tests.Rules;

/// <summary>The "time_trial" scene as the game builds it, ridden headless by a scripted rider.</summary>
public class TimeTrialSceneTests
{
    private sealed class Trial
    {
        public required GameEngine Engine;
        public required HeadlessHost Host;
        public required MemoryStore Store;
        public timetrial Clock => Engine.FindAll<timetrial>()[0];
        public move Player => Engine.FindAll<move>()[0];
        public int StarsShown => Clock.stars.Count(s => s.Object.ActiveInHierarchy);
        public string FinalText => Clock.final!.Text;
    }

    private static Trial Start(int track)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.TimeTrial);
        StoreKeys.Track.Write(store, track);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        // No laps in the store, as after a fresh install: the trial must not end on a lap count.
        StoreKeys.Laps.Write(store, 0);
        StoreKeys.Horse.Write(store, 1);
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 3, FrameSeconds = 0.02f, GameScenes = true }).Start(SceneNames.TimeTrial);
        var engine = game.Engine;
        return new Trial { Engine = engine, Host = game.Host, Store = store };
    }

    /// <summary>Rides one clean lap along the centre line and waits for the medals to come in.</summary>
    private static CourseRider RideCleanLap(Trial t, ITrackPath course)
    {
        var rider = new CourseRider(t.Host, course);
        Assert.True(rider.RideUntil(() => t.Player.gameover, 90f), "the trial ends at the finish line");
        t.Host.StepSeconds(3f);
        return rider;
    }

    /// <summary>
    /// A window that loses the focus lets go of every key as it pauses the race: in one frame the run
    /// finger leaves its button and the pause button is pressed. The player comes back holding run and resumes.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(0, true)]
    [InlineData(3, true)]
    public void A_pause_in_the_middle_of_a_trial_costs_no_time(int track, bool focusLost)
    {
        var course = TimeTrialCourses.Get(track);
        var undisturbed = Start(track);
        RideCleanLap(undisturbed, course);

        var t = Start(track);
        var rider = new CourseRider(t.Host, course);
        Assert.True(rider.RideUntil(() => t.Clock.trialtime > 6f, 30f));
        var pauseAt = t.Engine.Gui.Find(PauseButtons.PauseStyle)!.Value.Rect.Centre;
        var runAt = t.Host.CentreOf(RaceHud.RunButtonName);
        if (focusLost) t.Host.TouchUp(1);
        t.Host.Click(pauseAt);
        t.Host.Step();
        float clock = t.Clock.trialtime;
        t.Host.StepSeconds(4f);
        Assert.Equal(0f, t.Engine.Time.TimeScale);
        Assert.Equal(clock, t.Clock.trialtime);
        // The run key held again while the menu still covers the button: a finger back on its place.
        if (focusLost) t.Host.TouchDown(1, runAt);
        t.Host.Step();
        t.Host.ClickGui(PauseButtons.ResumeStyle);
        t.Host.Step();
        Assert.Equal(1f, t.Engine.Time.TimeScale);
        Assert.True(rider.RideUntil(() => t.Player.gameover, 90f), "the trial ends at the finish line");

        Assert.InRange(t.Clock.trialtime, undisturbed.Clock.trialtime - 0.1f, undisturbed.Clock.trialtime + 0.1f);
    }

    [Theory]
    [MemberData(nameof(TrialCourseTimes.Tracks), MemberType = typeof(TrialCourseTimes))]
    public void A_clean_lap_at_medium_speed_earns_gold(int track)
    {
        var (_, _, _, _, fastest, slowest) = TrialCourseTimes.Of(track);
        var t = Start(track);
        var course = TimeTrialCourses.Get(track);
        var rider = RideCleanLap(t, course);

        float time = t.Clock.trialtime;
        Assert.InRange(time, fastest, slowest);
        Assert.True(time < MedalLimits.Gold(track), $"course {track}: {time:0.00} s");
        Assert.Equal(TrialClock.FormatTenths(time), t.FinalText);
        Assert.Equal(3, t.StarsShown);
        Assert.Equal(0, t.Player.h);
        // Along the centre line, well clear of the rails.
        Assert.True(rider.WidestLine < 2f, $"course {track}: the rider went {rider.WidestLine:0.0} wide");
        // The panel shows the final time; the running clock and the race controls are put away.
        Assert.False(t.Engine.FindObjectIncludingInactive("TrialClock")!.ActiveInHierarchy);
        Assert.True(t.Clock.final!.Object.ActiveInHierarchy);
        Assert.Equal(1f, t.Engine.Time.TimeScale);
    }

    [Fact]
    public void Only_the_chosen_course_shows_and_the_trial_runs_alone_with_a_pause_button_and_no_standings()
    {
        var t = Start(3);
        t.Host.Step();
        for (int i = 0; i < TimeTrialCourses.Count; i++)
            Assert.Equal(i == 3, t.Engine.FindObjectIncludingInactive(CourseBuilder.NameOf(i))!.ActiveInHierarchy);
        Assert.Empty(t.Engine.FindAll<automove>());
        Assert.Empty(t.Engine.FindAll<rank>());
        Assert.NotNull(t.Engine.Gui.Find(PauseButtons.PauseStyle));
        Assert.Equal(TimeTrialCourse.GatePosition, t.Player.Transform.Position);
        // The clock stands clear of the health row and of the pause button.
        var clock = t.Clock.display!.ScreenRect;
        var pauseButton = t.Engine.Gui.Find(PauseButtons.PauseStyle)!.Value.Rect;
        for (int i = 1; i <= 5; i++)
        {
            var heart = t.Engine.FindObject(RaceHud.HealthNamePrefix + i)!.GetComponent<ScreenPicture>()!.ScreenRect;
            Assert.True(heart.Right <= clock.X || heart.X >= clock.Right, $"health {i} at {heart} runs into the clock at {clock}");
        }
        Assert.True(pauseButton.Right <= clock.X);

        // The clock starts at the go step and counts in minutes, seconds and tenths.
        var rider = new CourseRider(t.Host, TimeTrialCourses.Get(3));
        Assert.True(rider.RideUntil(() => StoreKeys.Start.Read(t.Store) == 1, 10f));
        rider.RideUntil(() => false, 12.5f);
        Assert.StartsWith("00:12.", t.Clock.display!.Text);
        Assert.Equal(TrialClock.FormatTenths(t.Clock.trialtime), t.Clock.display.Text);
        Assert.False(t.Player.gameover);
    }

    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_track_outside_the_five_rides_the_first_course_for_bronze_only(int track)
    {
        var t = Start(track);
        RideCleanLap(t, TimeTrialCourses.Get(0));
        Assert.True(t.Engine.FindObjectIncludingInactive(CourseBuilder.NameOf(0))!.ActiveInHierarchy);
        Assert.Equal(1, t.StarsShown);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Turning_round_at_the_gate_and_running_back_over_the_line_is_no_finish(int track)
    {
        var t = Start(track);
        Assert.True(t.Host.StepUntil(() => StoreKeys.Start.Read(t.Store) == 1, 10f));
        t.Host.HoldOn(RaceHud.RunButtonName);
        var course = TimeTrialCourses.Get(track);
        float behindStart = 0;
        t.Host.StepUntil(() =>
        {
            // Face back down the course and gallop along it the wrong way.
            var at = course.DistanceOf(t.Player.Transform.Position);
            float wanted = course.YawAt(at.Distance) + 180f;
            float error = (wanted - MathUtil.YawOf(t.Player.Transform.Forward) + 540f) % 360f - 180f;
            t.Host.Tilt(Math.Clamp(error / 15f, -1f, 1f));
            if (at.Distance > course.LapLength / 2) behindStart = MathF.Max(behindStart, course.LapLength - at.Distance);
            return t.Player.gameover;
        }, 8f);
        Assert.True(behindStart > 2 * TimeTrialCourse.FinishGap, $"course {track}: the horse got only {behindStart:0.0} back from the gate");
        Assert.False(t.Player.gameover, $"course {track}: running back over the line finished the trial at {t.Clock.trialtime:0.00} s");
        Assert.Equal(0, t.StarsShown);
    }

    [Fact]
    public void After_the_finish_the_horse_stands_behind_the_medal_panel()
    {
        var t = Start(0);
        var rider = new CourseRider(t.Host, TimeTrialCourses.Get(0));
        Assert.True(rider.RideUntil(() => t.Player.gameover, 90f));
        t.Host.Step();
        var atFinish = t.Player.Transform.Position;
        t.Host.StepSeconds(3f);
        Assert.Equal(3, t.StarsShown);
        Assert.True(System.Numerics.Vector3.Distance(atFinish, t.Player.Transform.Position) < 0.01f,
            $"the horse slid {System.Numerics.Vector3.Distance(atFinish, t.Player.Transform.Position):0.0} units on after the finish");
    }
}
