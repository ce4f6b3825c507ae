/*
 * Tests how the cameraview component switches between five camera objects by button, key and
 * touch. Build sets up a small scene with camera 0 active, the tests send input through the
 * harness's host, and Shown reads back which cameras are active. A press brings up the next view
 * and the release puts the others away, so the tests check both moments.
 */
namespace Furlong.Game.Tests.Race;

public class CameraViewTests
{
    private static (SceneHarness Race, cameraview View) Build()
    {
        // Filled inside the harness's set-up callback, which has to run before the constructor
        // returns for the result to be usable.
        cameraview? view = null;
        var race = new SceneHarness(e =>
        {
            view = e.CreateObject("cameraview").AddComponent<cameraview>();
            view.cameras = Enumerable.Range(0, 5).Select(i => { var c = e.CreateObject("cam" + i); c.SetActive(i == 0); return c; }).ToArray();
            view.player = e.CreateObject("player");
            view.tag = e.CreateObject("tag");
            view.tag.SetActive(false);
            view.button = SceneHarness.Picture(e, "CameraButton", 0.5f, 0.1f);
        });
        return (race, view!);
    }

    private static int[] Shown(cameraview v) => Enumerable.Range(0, 5).Where(i => v.cameras[i].ActiveSelf).ToArray();

    [Fact]
    public void Each_press_and_release_shows_the_next_view_1_2_3_4_0_then_1_again()
    {
        var (race, view) = Build();
        var seen = new List<(int View, bool Player, bool Tag)>();
        for (int i = 0; i < 6; i++)
        {
            race.Host.ClickOn("CameraButton");
            var shown = Shown(view);
            Assert.Single(shown);
            seen.Add((shown[0], view.player!.ActiveSelf, view.tag!.ActiveSelf));
        }
        // The player object is hidden in view 1 alone, the tag shows in views 2 to 4, and the
        // sixth click repeats the first.
        Assert.Equal(new[] { (1, false, false), (2, true, true), (3, true, true), (4, true, true), (0, true, false), (1, false, false) }, seen);
    }

    [Fact]
    public void The_c_key_works_like_the_button_and_a_press_keeps_the_old_view_until_released()
    {
        var (race, view) = Build();
        race.Host.KeyDown(KeyCode.C);
        race.Host.Step();
        Assert.Equal(new[] { 0, 1 }, Shown(view));
        race.Host.KeyUp(KeyCode.C);
        race.Host.Step();
        Assert.Equal(new[] { 1 }, Shown(view));
        Assert.Equal(2, view.i);
    }

    [Fact]
    public void A_release_on_the_button_without_a_press_still_puts_the_other_views_away()
    {
        var (race, view) = Build();
        // The finger lands away from the button, slides onto it and lifts there, so the button
        // gets a release with no press before it.
        race.Host.TouchDown(1, new System.Numerics.Vector2(10, 700));
        race.Host.Step();
        race.Host.TouchMove(1, race.Host.CentreOf("CameraButton"));
        race.Host.Step();
        race.Host.TouchUp(1);
        race.Host.Step();
        Assert.Empty(Shown(view)); // view 0 was put away and view 1 never shown
        Assert.Equal(2, view.i);
    }
}
