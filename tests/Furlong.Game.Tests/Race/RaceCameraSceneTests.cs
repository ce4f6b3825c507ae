/*
 * Enters real race scenes, waits past the countdown and checks what the camera shows and where it
 * goes. Race fills the store and returns the engine and host with the race under way, and PressC
 * moves the camera on by one view. The views come round in the order Chase, Rider, HighChase,
 * Side, Broadcast, so the number of presses from the start picks the view. The tests then read the
 * active camera, the horse's body and the marker, or place horses by hand and measure the camera's
 * answer.
 */
namespace Furlong.Game.Tests.Race;

/// <summary>The camera views of a real race scene, as the player steps through them.</summary>
public class RaceCameraSceneTests
{
    private static (GameEngine Engine, HeadlessHost Host) Race(string scene)
    {
        var store = new MemoryStore();
        StoreKeys.Type.Write(store, scene == SceneNames.Hurdles ? RaceTypes.Hurdles : RaceTypes.Ordinary);
        StoreKeys.Laps.Write(store, 2);
        StoreKeys.TopSpeed.Write(store, StoreKeys.MediumSpeed);
        StoreKeys.Horse.Write(store, 1);
        var game = new GameFixture(new GameFixtureOptions { Store = store, Seed = 5, FrameSeconds = 1 / 60f, GameScenes = true }).Start(scene);
        var (engine, host) = (game.Engine, game.Host);
        // The countdown takes five seconds, so half a second later the race is running.
        host.StepSeconds(5.5f);
        return (engine, host);
    }

    private static void PressC(HeadlessHost host)
    {
        host.KeyDown(KeyCode.C);
        // The key needs one frame down and one frame up; without the second, the next call would
        // look like the same key still held.
        host.Step();
        host.KeyUp(KeyCode.C);
        host.Step();
    }

    [Fact]
    public void The_c_key_and_the_camera_button_step_through_five_views_with_the_marker_only_in_the_wide_ones()
    {
        var (engine, host) = Race(SceneNames.Normal);
        var horse = engine.FindObject("PlayerHorse1")!;
        var body = horse.Transform.FindDeep(HorseRig.Body)!.Object;
        var view = (RaceCameraView?)null;
        var seen = new List<(RaceCameraView View, bool HorseDrawn, bool Marker)>();
        void Look()
        {
            // Gives the new view 0.3 s to take effect before it is read.
            host.StepSeconds(0.3f);
            view = engine.ActiveCamera!.Object.GetComponent<RaceCamera>()!.view;
            var marker = engine.FindObject("tag");
            seen.Add((view.Value, body.ActiveInHierarchy, marker is not null));
            // With no marker in the scene there is no position to check, so only the recorded
            // false remains for the table below.
            if (marker is null) return;
            // The marker may stray less than 0.5 units sideways but must be more than 3 above the
            // horse's origin.
            var over = marker.Transform.Position - horse.Transform.Position;
            Assert.True(new Vector2(over.X, over.Z).Length() < 0.5f && over.Y > 3f, "the marker hovers over the player's horse");
        }

        Look();
        // Five presses go once round and end at Chase, and the button then leads to Rider. With
        // the first look that makes seven entries, the last two repeating the first two.
        for (int i = 0; i < 5; i++) { PressC(host); Look(); }
        host.ClickOn(RaceHud.CameraButtonName);
        Look();

        Assert.Equal(new[]
        {
            (RaceCameraView.Chase, true, false),
            (RaceCameraView.Rider, false, false),
            (RaceCameraView.HighChase, true, true),
            (RaceCameraView.Side, true, true),
            (RaceCameraView.Broadcast, true, true),
            (RaceCameraView.Chase, true, false),
            (RaceCameraView.Rider, false, false),
        }, seen);
    }

    [Fact]
    public void In_the_riders_view_a_jump_still_lifts_the_horse_over_a_hurdle()
    {
        var (engine, host) = Race(SceneNames.Hurdles);
        PressC(host);
        var horse = engine.FindObject("PlayerHorse1")!;
        Assert.False(horse.Transform.FindDeep(HorseRig.Body)!.Object.ActiveInHierarchy, "the rider's view hides the horse");
        // The body is not active in this view, so the jump is measured on the collider, which
        // shows that the horse itself rises and not merely its picture.
        var collider = horse.FindChild("bodyCollider")!.GetComponent<BoxCollider>()!;
        float standing = collider.Bounds.Min.Y;
        float highest = standing;
        // A one-frame tap on the jump button is enough; the finger is lifted again before the rise
        // is measured.
        host.HoldOn(RaceHud.JumpButtonName, finger: 2);
        host.Step();
        host.TouchUp(2);
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            // Keeps the highest point of the 60 frames, one second in all, since the horse may
            // have landed again by the end.
            highest = MathF.Max(highest, collider.Bounds.Min.Y);
        }
        Assert.True(highest > ObstacleBuilder.HurdleHeight, $"the body's underside rose only to {highest:0.00}, from {standing:0.00}");
    }

    [Fact]
    public void The_broadcast_view_zooms_so_the_horse_keeps_its_size_on_the_far_side()
    {
        var (engine, host) = Race(SceneNames.Normal);
        // Four presses lead from Chase to Broadcast, which the check below confirms.
        for (int i = 0; i < 4; i++) PressC(host);
        var camera = engine.ActiveCamera!;
        Assert.Equal(RaceCameraView.Broadcast, camera.Object.GetComponent<RaceCamera>()!.view);
        var horse = engine.FindObject("PlayerHorse1")!.Transform;
        var track = TrackLayout.Standard;
        float SizeInPicture(float distance)
        {
            // The horse is set down at the given distance instead of riding there, and one frame
            // lets the camera aim and zoom before it is measured.
            horse.Position = track.PointAt(distance);
            host.Step();
            // The share of the picture's height that a horse of 2.4 takes at its distance.
            float away = Vector3.Distance(camera.Transform.Position, horse.Position);
            // The picture's height at that distance is 2 * away * tan(half the field of view), and
            // dividing by 360 instead of 180 halves the angle. At 30 units with a 40 degree view
            // it is about 21.8, so the horse takes 2.4 / 21.8, or 11 percent.
            return 2.4f / (2f * away * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        }
        float near = SizeInPicture(60f), far = SizeInPicture(track.LapLength / 2f);
        // Without zoom the share would shrink in step with the distance; here the far side must
        // stay within 0.6 to 1.6 times the near one.
        Assert.InRange(far / near, 0.6f, 1.6f);
        Assert.True(far > 0.1f, $"on the far side the horse fills only {far:P0} of the picture");
    }

    [Theory]
    [InlineData(SceneNames.Normal)]
    [InlineData(SceneNames.Training)]
    public void The_chase_camera_rises_over_a_horse_it_closes_on_and_settles_back_behind_the_player(string scene)
    {
        var (engine, host) = Race(scene);
        var camera = engine.ActiveCamera!;
        Assert.Equal(RaceCameraView.Chase, camera.Object.GetComponent<RaceCamera>()!.view);
        var player = engine.FindObject("PlayerHorse1")!.Transform;
        // An opponent in a race, one of the horses cantering round the practice field in training.
        Behaviour rival = scene == SceneNames.Training ? engine.FindAll<automove1>()[0] : engine.FindAll<automove>()[0];
        // Switched off so that the rival stays where it is put and does not ride on by itself.
        rival.enabled = false;
        // Follows the player's heading with its height removed, so the spot is 7.5 units back and
        // level with the player even if the horse is pitched.
        var behind = player.Position - Vector3.Normalize(new Vector3(player.Forward.X, 0, player.Forward.Z)) * 7.5f;

        // A horse the player has just overtaken, right under the chase camera's lens.
        rival.Transform.Position = behind;
        host.StepSeconds(1f);
        float over = camera.Transform.Position.Y - rival.Transform.Position.Y;
        Assert.True(over > 5f, $"the camera passes only {over:0.00} over the other horse's hooves, into its rider");

        // Moves the rival 40 units further off, out of the camera's way, so the camera should sink
        // back to its usual height of 3 to 4.2 above the player.
        rival.Transform.Position = behind + new Vector3(0, 0, -40f);
        host.StepSeconds(1f);
        Assert.InRange(camera.Transform.Position.Y - player.Position.Y, 3f, 4.2f);
    }
}
