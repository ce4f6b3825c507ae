/*
 * Rides headless races with chosen assists switched on and checks what they do to the horse, the
 * cameras, the screen and the clock. Each test builds a Ride, whose constructor fills an in-memory
 * store, starts the scene from it and steps until the store's start key reads 1, so measuring
 * begins at the go. The test then steps the host for a set time or until a condition holds,
 * feeding tilts and touches as a player would, and reads the outcome from the engine's objects.
 * Several tests run the same race with the assist off as well, so a pass shows that the assist
 * made the difference.
 */
namespace Furlong.Game.Tests.Race;

/// <summary>What each assist does to the player's horse, ridden as a player would with it turned on.</summary>
public class AssistTests
{
    private sealed class Ride
    {
        public readonly GameFixture Game;
        public readonly move Horse;
        private readonly ITrackPath _track = TrackLayout.Standard;

        /// <summary>
        /// Writes the race type, laps, speed and assists before Start, because the scene starts up
        /// from this store. The fixed seed and frame time give rides with equal arguments the same
        /// starting conditions, so two rides can be compared.
        /// </summary>
        public Ride(string scene, AssistSettings assists, int laps = 1)
        {
            var store = new MemoryStore();
            StoreKeys.Type.Write(store, scene == SceneNames.Hurdles ? RaceTypes.Hurdles : RaceTypes.Ordinary);
            StoreKeys.Laps.Write(store, laps);
            StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
            assists.Save(store);
            Game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 4, FrameSeconds = 1 / 60f, GameScenes = true }).Start(scene);
            // The scene may hold other move components on inactive objects; Single fails the test
            // unless exactly one is active.
            Horse = Game.Engine.FindAll<move>().Single(m => m.Object.ActiveInHierarchy);
            Assert.True(Host.StepUntil(() => StoreKeys.Start.Read(store) == 1, 20f), "the race starts");
        }

        public HeadlessHost Host => Game.Host;
        public GameEngine Engine => Game.Engine;
        /// <summary>
        /// Worked out afresh from the horse's position at each read, so a value kept from before a
        /// step is out of date after it.
        /// </summary>
        public TrackPosition At => _track.DistanceOf(Horse.Transform.Position);

        /// <summary>Steps with the player steering towards the course ahead (tilt only, no button).</summary>
        public bool SteerUntil(Func<bool> done, float seconds)
        {
            // Sixty steps make one second at the fixture's frame time of 1/60 s, so a limit of 90
            // allows 5400 steps.
            for (int i = 0; i < seconds * 60; i++)
            {
                if (done()) return true;
                var t = Horse.Transform;
                var aim = _track.PointAt(At.Distance + 6f) - t.Position;
                // The signed turn to a point 6 units further along the course, wrapped to -180 up
                // to 180 so that the horse takes the short way round. Aim 10 and heading 350 give
                // -340 + 540 = 200, then 200 - 180 = 20. Without the added 540 the remainder of a
                // negative difference would stay negative.
                float error = (MathUtil.YawOf(aim) - MathUtil.YawOf(t.Forward) + 540f) % 360f - 180f;
                // Steers in proportion to the error, with full tilt from 15 degrees on: an error
                // of 5 gives a tilt of a third.
                Host.Tilt(Math.Clamp(error / 15f, -1f, 1f));
                Host.Step();
            }
            // The loop asks before each step, so the state after the last step still has to be
            // asked about here.
            return done();
        }

        /// <summary>
        /// Straight-line distance between the two ends, not the length of the path, so a ride
        /// through a bend measures shorter than the ground covered.
        /// </summary>
        public float Moved(float seconds)
        {
            var before = Horse.Transform.Position;
            Host.StepSeconds(seconds);
            return Vector3.Distance(before, Horse.Transform.Position);
        }

        /// <summary>
        /// Holds the button for two frames, then lifts the finger and steps once more, so the game
        /// has handled the release before the caller reads the horse.
        /// </summary>
        public void TapRun()
        {
            Host.HoldOn(RaceHud.RunButtonName, finger: 1);
            Host.Step(2);
            Host.TouchUp(1);
            Host.Step();
        }
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Auto_run_gallops_from_the_start_with_no_button_held(bool autoRun, bool gallops)
    {
        var ride = new Ride(SceneNames.Normal, AssistSettings.Off with { AutoRun = autoRun });
        float moved = ride.Moved(2.5f);
        // The two limits lie far apart: over 40 units in 2.5 s is an average above 16 a second,
        // while a horse left standing may drift less than half a unit.
        Assert.True(gallops ? moved > 40f : moved < 0.5f, $"moved {moved:0.0} in 2.5 s with auto-run {autoRun}");
        Assert.Equal(autoRun, ride.Horse.RunLatched);
    }

    [Fact]
    public void Toggle_run_gallops_on_one_press_eases_off_on_the_next_and_the_button_shows_which()
    {
        var ride = new Ride(SceneNames.Normal, AssistSettings.Off with { ToggleRun = true });
        var button = ride.Game.Find<ScreenPicture>(RaceHud.RunButtonName);
        // Taken before the first tap, so that the button can be compared with its resting picture
        // after each of the two taps.
        var plain = button.Picture;

        ride.TapRun();
        Assert.True(ride.Horse.RunLatched);
        float galloping = ride.Moved(2.5f);
        Assert.True(galloping > 40f, $"a tap and no hold galloped only {galloping:0.0}");
        Assert.NotEqual(plain, button.Picture);
        Assert.Equal(LocalizationManager.For(ride.Engine).GetText("race.button.run.on"), button.Picture!.Label);

        ride.TapRun();
        Assert.False(ride.Horse.RunLatched);
        // The horse needs time to lose its speed; only the second after this wait is measured.
        ride.Host.StepSeconds(2.5f);
        Assert.True(ride.Moved(1f) < 0.5f, "the second tap lets the horse coast to a stand");
        Assert.Equal(plain, button.Picture);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Jump_assist_clears_every_hurdle_of_a_lap_ridden_with_auto_run_and_steering_alone(bool jumpAssist)
    {
        var ride = new Ride(SceneNames.Hurdles, AssistSettings.Off with { AutoRun = true, JumpAssist = jumpAssist });
        var assist = ride.Engine.FindAll<RideAssist>().Single();
        int hurdles = ride.Engine.FindAll<TakeOffMarks>().Single().hurdles.Length;

        // Steering is the sole input here, so any jump comes from the assist. Whether the lap was
        // finished is checked only with the assist on; the other case may use up the 90 seconds.
        bool finished = ride.SteerUntil(() => ride.Horse.gameover, 90f);

        if (jumpAssist)
        {
            Assert.True(finished, "the lap is finished");
            Assert.Equal(0, ride.Horse.h);
            // One lap passes each hurdle once, so the marks reached must equal the number of
            // hurdles; a missed or twice counted mark would show here.
            Assert.Equal(hurdles, assist.MarksReached);
        }
        else Assert.True(ride.Horse.h > 0, "without the jump assist the horse runs into the hurdles");
    }

    [Fact]
    public void Jump_assist_leaves_the_hurdles_solid()
    {
        var ride = new Ride(SceneNames.Hurdles, AssistSettings.Off with { JumpAssist = true });
        var hurdle = ride.Engine.FindAll<BoxCollider>().First(c => c.Object.Tag == HorseTags.Obstacle).Object;
        // Puts the standing horse straight into the hurdle, past any take-off mark, and so tests
        // the obstacle itself apart from the jumping.
        ride.Horse.Transform.Position = hurdle.Transform.Position;
        ride.Host.Step(2);
        Assert.Equal(1, ride.Horse.h);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Steering_assist_keeps_an_auto_run_horse_on_the_course_with_no_steering_at_all(bool steer)
    {
        var ride = new Ride(SceneNames.Normal, AssistSettings.Off with { AutoRun = true, SteerAssist = steer });
        // Straying is measured from the horse's own lateral position at the go, not from the
        // middle of the track.
        float startLine = ride.At.Lateral, widest = 0;
        // The condition does double duty: each time it is asked it also records the widest
        // straying so far, so a swerve that is later corrected still counts.
        bool finished = ride.Host.StepUntil(() =>
        {
            widest = MathF.Max(widest, MathF.Abs(ride.At.Lateral - startLine));
            return ride.Horse.gameover;
        }, 70f);
        if (steer)
        {
            Assert.True(finished, "the lap is finished without a tilt");
            Assert.True(widest < 2f, $"the horse strayed {widest:0.0} from the line it started on");
        }
        else Assert.True(widest > 6f, $"without the steering assist the horse keeps its line too (strayed {widest:0.0})");
    }

    [Fact]
    public void The_players_steering_adds_to_the_steering_assist()
    {
        // Starts a new ride for each tilt, with the same settings and seed, so the lateral
        // positions differ by the tilt alone. The horse gallops for 1.5 s before the tilt is
        // applied and held for 0.8 s.
        float LateralAfterTilt(float tilt)
        {
            var ride = new Ride(SceneNames.Normal, AssistSettings.Off with { AutoRun = true, SteerAssist = true });
            ride.Host.StepSeconds(1.5f);
            ride.Host.Tilt(tilt);
            ride.Host.StepSeconds(0.8f);
            return ride.At.Lateral;
        }
        float straight = LateralAfterTilt(0), right = LateralAfterTilt(1), left = LateralAfterTilt(-1);
        // Lateral grows to the right; a full tilt must shift the horse by more than one unit to
        // its side even while the assist is steering.
        Assert.True(right > straight + 1f && left < straight - 1f, $"lateral {left:0.0} / {straight:0.0} / {right:0.0} for tilts left / none / right");
    }

    [Fact]
    public void At_half_game_speed_the_horse_covers_half_the_ground_in_the_same_real_time_and_the_menu_runs_at_full_speed()
    {
        var full = new Ride(SceneNames.Normal, AssistSettings.Off with { AutoRun = true });
        var half = new Ride(SceneNames.Normal, AssistSettings.Off with { AutoRun = true, GameSpeed = 50 });
        full.Host.StepSeconds(4f);
        half.Host.StepSeconds(8f);
        // Both ran the same game time since the go: the same ground, in twice the real time.
        Assert.InRange(Vector3.Distance(full.Horse.Transform.Position, half.Horse.Transform.Position), 0, 2f);
        Assert.Equal(0.5f, half.Engine.Time.GameSpeed);

        // The race ran at 0.5 from a setting of 50; after the menu has loaded and run two frames,
        // the clock must be back at 1.
        half.Engine.Scenes.Load(SceneNames.Menu);
        half.Host.Step(2);
        Assert.Equal(1f, half.Engine.Time.GameSpeed);
    }

    /// <summary>
    /// The flag shakes covers both the camera's shaking and the HitFlash object, and an empty word
    /// means that no cue is showing. Reduced motion stops the shake and the flash but brings up the
    /// hit word even with cues off, while BrokenHeart is active in all three rows.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true, "")]
    [InlineData(true, false, false, true, "cue.hit")]
    [InlineData(false, true, true, true, "cue.hit")]
    public void Reduced_motion_holds_the_view_and_the_screen_still_and_a_hit_still_shows(bool reduceMotion, bool cues, bool shakes, bool heartFalls, string word)
    {
        var ride = new Ride(SceneNames.Hurdles, AssistSettings.Off with { ReduceMotion = reduceMotion, Cues = cues });
        ride.Host.StepSeconds(2f);
        var hurdle = ride.Engine.FindAll<BoxCollider>().First(c => c.Object.Tag == HorseTags.Obstacle).Object;
        var camera = ride.Engine.FindAll<RaceCamera>().Single(c => c.Object.ActiveInHierarchy);
        ride.Horse.Transform.Position = hurdle.Transform.Position;
        // Two frames register the collision, and the effects are read at once, a thirtieth of a
        // second after the horse was moved.
        ride.Host.Step(2);

        Assert.Equal(1, ride.Horse.h);
        Assert.Equal(shakes, camera.Shaking);
        Assert.Equal(shakes, ride.Engine.FindObjectIncludingInactive("HitFlash")!.ActiveInHierarchy);
        Assert.Equal(heartFalls, ride.Engine.FindObjectIncludingInactive("BrokenHeart")!.ActiveInHierarchy);
        var cue = ride.Engine.FindAll<RaceCues>().Single();
        Assert.Equal(word.Length == 0 ? "" : LocalizationManager.For(ride.Engine).GetText(word), cue.Showing);
    }

    [Fact]
    public void Cues_show_the_start_and_the_last_lap_as_words_put_arrows_on_the_marks_and_tick_at_them()
    {
        // Two laps are needed so that the last lap begins during the ride. Auto-run and jump
        // assist carry the horse along, which leaves SteerUntil nothing but the steering to do.
        var ride = new Ride(SceneNames.Hurdles, AssistSettings.Off with { Cues = true, AutoRun = true, JumpAssist = true }, laps: 2);
        var cue = ride.Engine.FindAll<RaceCues>().Single();
        var text = LocalizationManager.For(ride.Engine);
        ride.Host.Step();
        Assert.Equal(text.GetText("race.countdown.go"), cue.Showing);
        Assert.All(ride.Engine.FindAll<TakeOffMarks>().Single().marks, m => Assert.NotNull(m.FindChild("take_off_arrows")));

        var tick = ride.Engine.FindObjectIncludingInactive("assists")!.GetComponent<SoundSource>()!;
        var assist = ride.Engine.FindAll<RideAssist>().Single();
        // SteerUntil returns before taking another step once a mark is reached, so the tick is
        // looked for in that very frame and not after it has died away.
        Assert.True(ride.SteerUntil(() => assist.MarksReached > 0, 30f), "the horse reaches a mark");
        Assert.True(tick.IsPlaying, "a tick as the horse reaches the mark");

        Assert.True(ride.SteerUntil(() => cue.Showing == text.GetText("cue.lastlap"), 60f), "the last lap is shown");
    }

    [Fact]
    public void Shapes_beside_colours_leave_grey_hearts_for_lost_ones_and_put_signs_beside_the_wrong_way_warning()
    {
        var ride = new Ride(SceneNames.Hurdles, AssistSettings.Off with { ColourShapes = true });
        ride.Host.Step();
        // Kept as a list because the same objects are looked at again after the race, when they
        // must have become inactive.
        var slots = ride.Engine.Objects.Where(o => o.Name.StartsWith("HeartSlot", StringComparison.Ordinal)).ToList();
        Assert.Equal(5, slots.Count);
        Assert.All(slots, o => Assert.True(o.ActiveInHierarchy));
        // Each grey heart lies exactly under its red one and is drawn beneath it.
        for (int i = 0; i < slots.Count; i++)
        {
            // Hearts are numbered from 1 and the list from 0, so slots[0] is paired with heart 1;
            // the engine must list the slots in heart order.
            var heart = ride.Game.Find<ScreenPicture>(RaceHud.HealthNamePrefix + (i + 1));
            var slot = slots[i].GetComponent<ScreenPicture>()!;
            Assert.Equal(heart.ScreenRect, slot.ScreenRect);
            Assert.True(slot.Transform.Position.Z < heart.Transform.Position.Z);
        }
        var warning = ride.Engine.FindObjectIncludingInactive(Minimap.WarningName)!;
        Assert.Equal(2, warning.Transform.Children.Count(c => c.Object.Name == "WrongWaySign"));

        // When the race is over the row goes away, grey hearts and all.
        ride.Horse.game();
        ride.Host.Step(2);
        Assert.All(slots, o => Assert.False(o.ActiveInHierarchy));
    }

    [Fact]
    public void Without_any_assist_the_race_has_none_of_them()
    {
        var ride = new Ride(SceneNames.Hurdles, AssistSettings.Off);
        Assert.Equal(1f, ride.Engine.Time.GameSpeed);
        Assert.All(ride.Engine.FindAll<TakeOffMarks>().Single().marks, m => Assert.Null(m.FindChild("take_off_arrows")));
        Assert.Equal("", ride.Engine.FindAll<RaceCues>().Single().Showing);
        // Assert.All accepts an empty sequence, so this holds whether the slots are absent or
        // present but inactive.
        Assert.All(ride.Engine.Objects.Where(o => o.Name.StartsWith("HeartSlot", StringComparison.Ordinal)), o => Assert.False(o.ActiveInHierarchy));
        Assert.Null(ride.Engine.FindObjectIncludingInactive("WrongWaySign"));
    }
}
