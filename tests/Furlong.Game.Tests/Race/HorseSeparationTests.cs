/*
 * Checks that horses which overlap are pushed apart gently and sideways, and that horses with room
 * between them are not moved. TwoHorses builds a bare scene with two still horses and the
 * separation component, so any movement comes from that component. The last test uses a full race,
 * where the player is steered into a rival from behind. Distances are split into a part along the
 * heading and a part across it, because just the sideways part may change.
 */
namespace Furlong.Game.Tests.Race;

public class HorseSeparationTests
{
    /// <summary>Two horses facing +Z, the second placed relative to the first; both stand still.</summary>
    private static (SceneHarness Race, Transform A, Transform B) TwoHorses(float across, float along, float secondYaw = 0)
    {
        // Both are assigned in the callback, which has to run before the tuple is returned.
        Transform a = null!, b = null!;
        var race = new SceneHarness(e =>
        {
            // The first horse keeps the default position at the origin, so across and along are
            // also the second horse's world coordinates.
            a = e.CreateObject("first").Transform;
            b = e.CreateObject("second").Transform;
            b.Position = new Vector3(across, 0, along);
            b.Rotation = MathUtil.Yaw(secondYaw);
            e.CreateObject("separation").AddComponent<HorseSeparation>().horses = new[] { a, b };
        }, store => StoreKeys.Start.Write(store, 1));
        return (race, a, b);
    }

    /// <summary>
    /// The rows cover a horse on either side, two at exactly the same spot, and one behind with its
    /// heading turned by 20 degrees.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0f)]
    [InlineData(-0.3f, 1.5f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.8f, -2.5f, 20f)]
    public void Overlapping_horses_are_eased_apart_sideways_only(float across, float along, float secondYaw)
    {
        var (race, a, b) = TwoHorses(across, along, secondYaw);
        // Sideways and along are taken across and along the pair's mean heading.
        var heading = Vector3.Normalize(a.Forward + b.Forward);
        // The heading turned a quarter to the right: (0, 0, 1) gives (1, 0, 0). Both axes are
        // fixed before the first step, so the distances before and after are measured in the same
        // directions.
        var side = new Vector3(heading.Z, 0, -heading.X);
        var before = b.Position - a.Position;
        race.Host.Step();
        float firstStep = MathF.Abs(Vector3.Dot(b.Position - a.Position, side));
        Assert.True(firstStep < HorseSeparation.BodyWidth, "the nudge is soft: one step does not part them at once");
        race.Host.StepSeconds(1f);
        var after = b.Position - a.Position;
        float apart = Vector3.Dot(after, side);
        // The push is gradual, so 95% of a body width after one second is accepted as parted.
        Assert.True(MathF.Abs(apart) >= HorseSeparation.BodyWidth * 0.95f, $"still {MathF.Abs(apart):0.00} apart sideways");
        // The distance along the heading must be the same to two decimals, which shows that
        // neither horse gained or lost ground.
        Assert.Equal(Vector3.Dot(before, heading), Vector3.Dot(after, heading), 2);
        // With across at 0 there is no side to keep, so the horses may part either way.
        Assert.True(across == 0 || MathF.Sign(apart) == MathF.Sign(Vector3.Dot(before, side)), "each keeps its side");
    }

    /// <summary>
    /// The rows place the second horse well to the side, well ahead, and behind with a small
    /// sideways offset.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(0f, 4f)]
    [InlineData(1f, -3.6f)]
    public void Horses_clear_of_each_other_are_left_alone(float across, float along)
    {
        var (race, a, b) = TwoHorses(across, along);
        race.Host.StepSeconds(1f);
        // The positions are compared exactly, so even a tiny nudge to a horse that is clear would
        // fail.
        Assert.Equal(Vector3.Zero, a.Position);
        Assert.Equal(new Vector3(across, 0, along), b.Position);
    }

    [Fact]
    public void In_a_race_a_faster_player_riding_down_an_opponents_lane_goes_round_it_and_loses_no_health()
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.Ordinary);
        StoreKeys.Laps.Write(store, 3);
        StoreKeys.TopSpeed.Write(store, 0.8f);
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 9, FrameSeconds = 1 / 60f, GameScenes = true }).Start(SceneNames.Normal);
        var (engine, host) = (game.Engine, game.Host);
        // Lets the five-second countdown finish, so that both horses are running.
        host.StepSeconds(5.2f);
        var player = engine.FindAll<move>().First(m => m.Object.ActiveInHierarchy);
        var rival = engine.FindAll<automove>()[0];
        host.HoldOn(RaceHud.RunButtonName);
        float closest = float.MaxValue;
        bool caughtUp = false;
        host.StepUntil(() =>
        {
            // Aim a little ahead of the rival, on its line: the player rides straight into it from behind.
            var aim = rival.Transform.Position + rival.Transform.Forward * 8f - player.Transform.Position;
            // Folds the difference between the two headings into the range from -180 to 180, so
            // the player turns the short way. A rival at 10 seen from a heading of 350 gives 20,
            // not -340.
            float error = (MathUtil.YawOf(aim) - MathUtil.YawOf(player.Transform.Forward) + 540f) % 360f - 180f;
            host.Tilt(Math.Clamp(error / 10f, -1f, 1f));
            var d = rival.Transform.Position - player.Transform.Position;
            // The sideways gap matters while the horses are level, so it is recorded when the
            // rival is less than half a body length ahead or behind.
            if (MathF.Abs(Vector3.Dot(d, player.Transform.Forward)) < HorseSeparation.BodyLength * 0.5f)
            {
                caughtUp = true;
                closest = MathF.Min(closest, MathF.Abs(Vector3.Dot(d, player.Transform.Right)));
            }
            // The ride never ends early and lasts the full 12 s, so the gap is followed during and
            // after the pass.
            return false;
        }, 12f);
        // Without this check, a player that never drew level would leave closest at its starting
        // maximum, and the next assertion would pass without testing anything.
        Assert.True(caughtUp, "the player catches the rival");
        // The limit is 60% of a body width, lower than for standing horses, because the player
        // keeps steering at the rival while being pushed away.
        Assert.True(closest > HorseSeparation.BodyWidth * 0.6f, $"the player's horse came within {closest:0.00} sideways of the rival");
        Assert.Equal(0, player.h);
    }
}
