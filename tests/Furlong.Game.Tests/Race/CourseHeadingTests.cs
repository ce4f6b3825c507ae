/*
 * Checks the horse's heading in the ordinary race, first against a rail and then with steering
 * held over. Creating a Race loads the scene and steps it until the start, after which Place sets
 * the horse at a chosen spot and angle. Away gives the heading relative to the course, which both
 * tests compare with their limits. Place comes before the run button is held, so each ride begins
 * from a known position.
 */
namespace Furlong.Game.Tests.Race;

/// <summary>The player's horse against the rails and under a steering key held down, in the ordinary race.</summary>
public sealed class CourseHeadingTests
{
    private sealed class Race
    {
        public readonly GameEngine Engine;
        public readonly HeadlessHost Host;
        public readonly ITrackPath Track = TrackLayout.Standard;

        public Race()
        {
            var store = new MemoryStore();
            StoreKeys.Language.Write(store, "en");
            StoreKeys.Type.Write(store, RaceTypes.Ordinary);
            StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
            var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 2, FrameSeconds = 0.02f, GameScenes = true }).Start(SceneNames.Normal);
            (Engine, Host) = (game.Engine, game.Host);
            // Stops as soon as the race is running. The limit of 500 steps of 0.02 s is ten
            // seconds, so a race that fails to start cannot hang the test.
            for (int i = 0; i < 500 && StoreKeys.Start.Read(store) != 1; i++) Host.Step();
        }

        public move Player => Engine.FindAll<move>().First(m => m.Object.ActiveInHierarchy);
        /// <summary>
        /// The warning is inactive until it is needed, so the search must include inactive objects.
        /// </summary>
        public bool Warned => Engine.FindObjectIncludingInactive(Minimap.WarningName)!.ActiveInHierarchy;

        /// <summary>The horse's heading against the course's direction where it stands, in (-180, 180].</summary>
        public float Away()
        {
            var t = Player.Transform;
            float d = MathUtil.YawOf(t.Forward) - Track.YawAt(Track.DistanceOf(t.Position).Distance);
            // The remainder keeps its sign and lies between -360 and 360, so one correction is
            // enough. A heading of 350 on a course running at 10 gives 340, which becomes -20.
            // Exactly -180 becomes 180.
            d %= 360f;
            return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
        }

        /// <summary>Puts the horse on the home straight, this far across, turned this much from the running direction.</summary>
        public void Place(float distance, float lateral, float turned)
        {
            Player.Transform.Position = Track.PointAt(distance, lateral);
            Player.Transform.Rotation = MathUtil.Yaw(Track.YawAt(distance) + turned);
        }
    }

    [Theory]
    [InlineData(1f, 90f)]     // nose-first against the outer rail
    [InlineData(1f, 60f)]
    [InlineData(-1f, -90f)]   // and the inner one
    public void A_horse_running_into_a_rail_turns_along_it_and_gallops_on(float side, float turned)
    {
        var race = new Race();
        float start = 30f;
        // Starts 1.2 inside the edge of the track. The sign of side picks the rail, and turned has
        // the same sign so that the horse faces it.
        race.Place(start, side * (race.Track.Width / 2f - 1.2f), turned);
        race.Host.HoldOn(RaceHud.RunButtonName);
        race.Host.StepSeconds(2.5f);

        Assert.InRange(race.Away(), -15f, 15f);
        // Progress is measured along the course, so a horse that only slides sideways or stays
        // stuck at the rail does not pass.
        float covered = race.Track.DistanceOf(race.Player.Transform.Position).Distance - start;
        Assert.True(covered > 10f, $"the horse got {covered:0.0} along the course");
        Assert.True(race.Track.IsOnTrack(race.Player.Transform.Position), "the horse stays between the rails");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_steering_key_held_turns_the_horse_no_farther_than_a_half_turn_before_the_warning(float tilt)
    {
        var race = new Race();
        race.Place(20f, 0f, 0f);
        race.Host.HoldOn(RaceHud.RunButtonName);
        race.Host.StepSeconds(1f);
        race.Host.Tilt(tilt);
        // Away jumps from 180 to -180 during a turn, so the total angle is built up from the
        // change in each step.
        float away = race.Away(), farthest = 0f;
        bool warned = false;
        for (int i = 0; i < 200; i++)
        {
            race.Host.Step();
            float now = race.Away(), step = now - away;
            // Takes out the jump at the half turn. Going from 175 to -178 gives -353, which
            // becomes a step of 7 and brings the total to 182.
            step = step > 180f ? step - 360f : step < -180f ? step + 360f : step;
            away += step;
            // Once the warning has been seen it stays recorded, and this happens before the
            // maximum is updated. The frame that first shows the warning is therefore not counted.
            warned |= race.Warned;
            if (!warned) farthest = MathF.Max(farthest, MathF.Abs(away));
        }
        // The lower bound makes sure the horse really turned far round, since a horse that hardly
        // steers would also stay below 180. The upper bound leaves half a degree of tolerance.
        Assert.InRange(farthest, 150f, 180.5f);
    }
}
