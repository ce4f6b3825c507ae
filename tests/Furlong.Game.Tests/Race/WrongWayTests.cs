/*
 * Tests the warning for galloping the wrong way round the course. The first two tests feed
 * WrongWayWatch made-up steps and frame times, so that the one-second threshold and the resets
 * show without a race. The last one runs the normal race scene through GameFixture, turns the
 * horse about and reads the warning and the minimap from the engine; its stages build on each
 * other, so their order matters.
 */
namespace Furlong.Game.Tests.Race;

public sealed class WrongWayTests
{
    [Theory]
    [InlineData(0.98f, false)] // not yet a second
    [InlineData(1.04f, true)]
    [InlineData(3f, true)]
    public void The_warning_waits_for_a_second_of_running_the_wrong_way(float seconds, bool warned)
    {
        var watch = new WrongWayWatch();
        // The small margin keeps float rounding in the sum of 0.02 steps from adding a call: 0.98
        // gives 49 calls and 1.04 gives 52.
        for (float t = 0; t < seconds - 1e-4f; t += 0.02f) watch.Observe(-0.6f, 0.02f);
        Assert.Equal(warned, watch.Warning);
    }

    [Fact]
    public void A_step_forwards_or_standing_still_starts_the_count_afresh_but_a_frame_without_a_step_does_not()
    {
        var watch = new WrongWayWatch();
        for (int i = 0; i < 45; i++) watch.Observe(-0.6f, 0.02f);
        watch.Observe(0.3f, 0.02f);
        // Each run of 45 calls is 0.9 s; had the forward step between them not cleared the count,
        // the two would make 1.8 s and the warning would be up.
        for (int i = 0; i < 45; i++) watch.Observe(-0.6f, 0.02f);
        Assert.False(watch.Warning);
        for (int i = 0; i < 10; i++) watch.Observe(-0.6f, 0.02f);
        Assert.True(watch.Warning);
        // A frame without a physics step: the horse did not move, the warning stays.
        watch.Observe(0f, 0.016f);
        Assert.True(watch.Warning);
        // With the frame before, this makes 8 × 0.016 = 0.128 s without movement, long enough to
        // count as standing still.
        for (int i = 0; i < 7; i++) watch.Observe(0f, 0.016f);
        Assert.False(watch.Warning);
    }

    [Fact]
    public void Turning_round_in_a_race_shows_the_warning_after_a_second_and_the_map_follows_the_horse()
    {
        var store = new MemoryStore();
        StoreKeys.Language.Write(store, "en");
        StoreKeys.Type.Write(store, RaceTypes.Ordinary);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 2, FrameSeconds = 0.02f, GameScenes = true }).Start(SceneNames.Normal);
        var (engine, host) = (game.Engine, game.Host);
        for (int i = 0; i < 500 && StoreKeys.Start.Read(store) != 1; i++) host.Step();
        var warning = engine.FindObjectIncludingInactive(Minimap.WarningName)!;
        var map = engine.FindAll<Minimap>()[0];
        var player = engine.FindAll<move>().First(m => m.Object.ActiveInHierarchy);

        // Turned round at the go and galloping back down the straight.
        player.Transform.Rotation = MathUtil.Yaw(MathUtil.YawOf(player.Transform.Forward) + 180f);
        host.HoldOn(RaceHud.RunButtonName);
        host.StepSeconds(0.5f); // up to speed
        Assert.False(warning.ActiveInHierarchy);
        // Stays at -1 if the warning never comes up, which then fails the range check below.
        float shownAt = -1;
        for (float t = 0; t < 3f && shownAt < 0; t += 0.02f)
        {
            host.Step();
            if (warning.ActiveInHierarchy) shownAt = t;
        }
        Assert.InRange(shownAt, 0.4f, 0.6f); // a second after the horse first ran backwards, half a second before
        host.Step();
        Assert.Equal("Wrong way!", warning.GetComponent<ScreenText>()!.Text);

        var dot = map.dots[0];
        var expected = map.ToMap(player.Transform.Position);
        // The inset gives the dot's corner, so half its size is added to compare centres, rounded
        // to whole units.
        Assert.Equal(expected.X, dot.Inset.X + dot.Inset.Width / 2, 0);
        Assert.Equal(expected.Y, dot.Inset.Y + dot.Inset.Height / 2, 0);
        // The course fits in the map's box.
        for (float d = 0; d < TrackLayout.Standard.LapLength; d += 25f)
        {
            var p = map.ToMap(TrackLayout.Standard.PointAt(d));
            Assert.InRange(p.X, map.box.X - 0.5f, map.box.X + map.box.Width + 0.5f);
            Assert.InRange(p.Y, map.box.Y - 0.5f, map.box.Y + map.box.Height + 0.5f);
        }

        // Turned back the right way, the warning goes at once.
        player.Transform.Rotation = MathUtil.Yaw(MathUtil.YawOf(player.Transform.Forward) + 180f);
        host.StepSeconds(0.2f);
        Assert.False(warning.ActiveInHierarchy);
    }
}
