/*
 * Places the player's horse inside a hurdle and checks the effects of the hit, first as they
 * appear and then as they end. The test waits out the countdown, confirms that flash and heart are
 * hidden, and moves the horse onto the hurdle. Two steps later all the effects must be present.
 * Further waits of 0.4 s and 0.6 s check that each one ends in its turn.
 */
namespace Furlong.Game.Tests.Race;

/// <summary>A hit is felt: the view shakes, the screen flashes, the heart falls away and the hurdle's bar comes down.</summary>
public class HitFeedbackTests
{
    [Fact]
    public void Running_into_a_hurdle_shakes_the_view_flashes_drops_the_heart_and_knocks_the_bar_down()
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, RaceTypes.Hurdles);
        var game = new GameFixture(new GameFixtureOptions { Store = store, FrameSeconds = 1 / 60f, GameScenes = true }).Start(SceneNames.Hurdles);
        var (engine, host) = (game.Engine, game.Host);
        host.StepSeconds(5.5f);
        var horse = engine.FindAll<move>().Single(m => m.Object.ActiveInHierarchy);
        var hurdle = engine.FindAll<BoxCollider>().First(c => c.Object.Tag == HorseTags.Obstacle).Object;
        var bar = hurdle.FindChild(ObstacleBuilder.TopBarName)!;
        // The standing position is noted before the hit, as the measure for the bar's drop.
        var barStanding = bar.Transform.Position;
        // Flash and heart are inactive until a hit, so a search of active objects alone would miss
        // them.
        var flash = engine.FindObjectIncludingInactive("HitFlash")!;
        var heart = engine.FindObjectIncludingInactive("BrokenHeart")!;
        var camera = engine.FindAll<RaceCamera>().Single(c => c.Object.ActiveInHierarchy);
        Assert.False(flash.ActiveInHierarchy);
        Assert.False(heart.ActiveInHierarchy);

        // Moving the horse straight onto the hurdle causes the hit without depending on steering
        // or speed.
        horse.Transform.Position = hurdle.Transform.Position;
        host.Step(2);
        Assert.Equal(1, horse.h);
        Assert.True(camera.Shaking, "the view shakes");
        Assert.True(flash.ActiveInHierarchy, "the screen flashes");
        Assert.True(heart.ActiveInHierarchy, "the lost heart breaks away");
        // This is the heart in the health display, a separate object from the falling one. It must
        // be gone by the end.
        var lost = engine.FindObjectIncludingInactive(RaceHud.HealthNamePrefix + "1")!.GetComponent<ScreenPicture>()!;
        var heartPicture = heart.GetComponent<ScreenPicture>()!;
        float startY = heartPicture.ScreenRect.Y;
        Assert.True(bar.Transform.Position.Y < barStanding.Y - 0.5f, "the top bar is down");
        // Down on the ground along its whole length: no end left hanging in the air or sunk in the grass.
        var heights = bar.GetComponents<MeshRenderer>().SelectMany(r => r.Mesh!.Positions).Select(p => bar.Transform.TransformPoint(p).Y).ToList();
        // Every mesh point of the bar is taken in world space. A lowest point near 0 means the bar
        // neither floats nor sinks, and a highest point of at most 0.2 means that no end sticks
        // up.
        Assert.InRange(heights.Min(), -0.01f, 0.01f);
        Assert.InRange(heights.Max(), 0f, 0.2f);

        host.StepSeconds(0.4f);
        // Screen Y grows downwards, so a larger value means the heart has moved down.
        Assert.True(heartPicture.ScreenRect.Y > startY + 10f, "the heart falls");
        Assert.False(flash.ActiveInHierarchy, "the flash is short");
        Assert.False(camera.Shaking);
        // This brings the time since the effects appeared to one second, by when both hearts must
        // be hidden.
        host.StepSeconds(0.6f);
        Assert.False(heart.ActiveInHierarchy);
        Assert.False(lost.Object.ActiveInHierarchy);
    }
}
