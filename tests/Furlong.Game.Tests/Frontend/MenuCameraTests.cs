/*
 * Runs the menu scene for a long stretch and tracks the smallest flat distance between its parade
 * cameras and horses, keeping the place and time of the closest pass for the failure message.
 */
using Furlong.Game.Frontend;

namespace Furlong.Game.Tests.Frontend;

public class MenuCameraTests
{
    [Fact]
    public void The_menus_cameras_never_pass_through_a_cantering_horse()
    {
        var game = new GameFixture(new GameFixtureOptions { FrameSeconds = 1 / 30f, GameScenes = true }).Start(SceneNames.Menu);
        var (engine, host) = (game.Engine, game.Host);
        var horses = engine.FindAll<MenuParade>().Single().horses.Select(h => h!.Transform).ToArray();
        var cameras = engine.FindAll<ParadeCamera>().Select(c => c.Transform).ToArray();
        // Without cameras the loop would measure nothing and the test would pass on the untouched
        // maximum.
        Assert.Equal(3, cameras.Length);
        float closest = float.MaxValue;
        string where = "";
        // The condition is never true, so stepping goes on to the limit of 240 and the whole
        // stretch is measured.
        host.StepUntil(() =>
        {
            foreach (var c in cameras)
                foreach (var h in horses)
                {
                    var d = c.Position - h.Position;
                    float flat = new Vector2(d.X, d.Z).Length();
                    // Inside a horse: within its length around it and below its withers (with the rider, 3 units).
                    float inside = d.Y < 3.2f ? flat : float.MaxValue;
                    if (inside < closest) { closest = inside; where = $"{c.Object.Name} at {c.Position}, {h.Object.Name} at {h.Position}, t={engine.Time.Time:0.0}"; }
                }
            return false;
        }, 240f);
        Assert.True(closest > 2.6f, $"a camera came {closest:0.00} from a horse's middle: {where}");
    }
}
