/*
 * Checks how InputMapper turns keyboard, gamepad and mouse state into the touches, keys and tilt
 * the game reads. Rig holds a small scene, the raw DeviceState and the mapper; a test changes the
 * device, and Rig.Step stages it and then steps the engine. The Recorder in the scene writes down
 * what arrives in physics steps, frames and GUI passes, and the tests compare those lists. Changes
 * to the device have no effect until the next step.
 */
using System.Numerics;

namespace Furlong.Desktop.Tests;

/// <summary>The keyboard and gamepad press the same on-screen controls a finger would.</summary>
public class InputMapperTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A scene with run and jump pictures, a pause GUI button and a recorder of what the game sees.</summary>
    private sealed class Rig
    {
        public readonly GameEngine Engine = new(new EngineOptions { CatchBehaviourErrors = false });
        public readonly DeviceState Device = new();
        public readonly InputMapper Mapper;
        /// <summary>
        /// Set while the scene is built, which Engine.Start does inside the constructor, so tests
        /// can use it at once.
        /// </summary>
        public Recorder Seen = null!;

        public Rig(ControlBindings? bindings = null)
        {
            // The three names are what the tests look up and what the mapper presses; the pause
            // button is no picture but is drawn by the Recorder.
            Engine.Scenes.Register("controls", e =>
            {
                Picture(e, "RunButton", new Vector2(0.85f, 0.8f));
                Picture(e, "JumpButton", new Vector2(0.15f, 0.8f));
                Picture(e, "CameraButton", new Vector2(0.5f, 0.9f));
                Seen = e.CreateObject("recorder").AddComponent<Recorder>();
            });
            Engine.Start();
            Mapper = new InputMapper(Engine, bindings ?? ControlBindings.Defaults);
        }

        /// <summary>
        /// Also finds pictures whose object is inactive, and throws when the name does not exist.
        /// </summary>
        public ScreenPicture Find(string name) => (ScreenPicture)Engine.ScreenElements.First(e => e.Object.Name == name);

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                // Staging has to come first, so that the engine's step sees the input of this
                // frame and not of the one before.
                Mapper.Stage(Device, Frame);
                Engine.Step(Frame);
            }
        }

        public void Hold(KeyCode key, bool held) => Device.Keys[(int)key] = held;

        private static void Picture(GameEngine e, string name, Vector2 at)
        {
            var o = e.CreateObject(name);
            o.Transform.Position = new Vector3(at.X, at.Y, 0);
            o.AddComponent<ScreenPicture>().Picture = new Picture(name);
        }
    }

    private sealed class Recorder : Behaviour
    {
        public static readonly GuiStyle PauseStyle = new() { Name = "paus" };
        public int PauseClicks;
        /// <summary>
        /// Holds one entry for each touch in each physics step, with the picture under it or null
        /// when it is over none.
        /// </summary>
        public readonly List<(TouchPhase Phase, string? On, int Finger)> StepTouches = new();
        /// <summary>
        /// Holds one entry for each touch in each frame. Exact sequences are compared on this list,
        /// because physics steps need not match frames one to one.
        /// </summary>
        public readonly List<(int Finger, TouchPhase Phase)> FrameTouches = new();
        public readonly List<KeyCode> KeysDown = new();

        protected override void OnPhysicsStep()
        {
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var t = Input.GetTouch(i);
                string? on = null;
                // There is no break, so with overlapping pictures the last one in the list is
                // recorded.
                foreach (var e in Engine.ScreenElements)
                    if (e.HitTest(t.Position)) on = e.Object.Name;
                StepTouches.Add((t.Phase, on, t.FingerId));
            }
        }

        protected override void OnFrame()
        {
            for (int i = 0; i < Input.TouchCount; i++) FrameTouches.Add((Input.GetTouch(i).FingerId, Input.GetTouch(i).Phase));
            // Only these three keys are watched; another key never shows up in KeysDown.
            foreach (var k in new[] { KeyCode.Delete, KeyCode.C, KeyCode.W })
                if (Input.GetKeyDown(k)) KeysDown.Add(k);
        }

        protected override void OnGui()
        {
            // The button covers 20 to 100 both ways, so a click at 60, 60 hits its centre.
            if (Gui.Button(new Rect(20, 20, 80, 80), "", PauseStyle)) PauseClicks++;
        }
    }

    [Theory]
    [InlineData(KeyCode.W, "RunButton")]
    [InlineData(KeyCode.UpArrow, "RunButton")]
    [InlineData(KeyCode.Space, "JumpButton")]
    public void A_held_key_is_a_finger_held_on_its_control_until_the_key_is_let_go(KeyCode key, string control)
    {
        var rig = new Rig();
        rig.Step();
        rig.Hold(key, true);
        rig.Step(30);
        rig.Hold(key, false);
        rig.Step(3);

        var on = rig.Seen.StepTouches.Where(t => t.On == control).Select(t => t.Phase).ToList();
        Assert.Equal(TouchPhase.Began, on.First());
        Assert.Equal(TouchPhase.Ended, on.Last());
        // The key is down for 30 frames. The bound is lower because the touch is counted in
        // physics steps and the first of them is Began.
        Assert.True(on.Count(p => p == TouchPhase.Stationary) >= 20, $"held {on.Count(p => p == TouchPhase.Stationary)} steps");
        Assert.Equal(1, on.Count(p => p == TouchPhase.Began));
        // A touch over no picture has a null name and would fail here too.
        Assert.DoesNotContain(rig.Seen.StepTouches, t => t.On != control);
    }

    [Fact]
    public void The_gamepad_holds_run_with_the_right_trigger_and_the_mouse_stays_touch_0()
    {
        var rig = new Rig();
        rig.Device.PadConnected = true;
        // The trigger and the mouse are down together, so two fingers must exist side by side
        // without disturbing each other.
        rig.Device.PadButtons[(int)PadButton.RightTrigger] = true;
        rig.Device.Mouse = rig.Find("JumpButton").ScreenRect.Centre;
        rig.Device.MouseDown = true;
        rig.Step(10);

        Assert.Contains(rig.Seen.StepTouches, t => t.On == "RunButton" && t.Phase == TouchPhase.Stationary);
        Assert.Contains(rig.Seen.StepTouches, t => t.On == "JumpButton" && t.Phase == TouchPhase.Began);
        Assert.True(rig.Engine.Input.PointerHeld);
    }

    [Theory]
    [InlineData(PadButton.A, "JumpButton")]
    [InlineData(PadButton.X, "RunButton")]
    [InlineData(PadButton.Y, "CameraButton")]
    [InlineData(PadButton.Start, "pause")]
    public void Each_gamepad_button_presses_its_control(PadButton button, string control)
    {
        var rig = new Rig();
        rig.Step();
        rig.Device.PadConnected = true;
        rig.Device.PadButtons[(int)button] = true;
        rig.Step(10);
        rig.Device.PadButtons[(int)button] = false;
        rig.Step(3);

        if (control == "pause") Assert.Equal(1, rig.Seen.PauseClicks);
        else Assert.Contains(rig.Seen.StepTouches, t => t.On == control && t.Phase == TouchPhase.Began);
        // Null is allowed because the pause button is no screen picture, so a finger on it is
        // recorded without a name.
        Assert.DoesNotContain(rig.Seen.StepTouches, t => t.On is not null && t.On != control);
        if (control != "pause") Assert.Equal(0, rig.Seen.PauseClicks);
    }

    [Fact]
    public void The_mouse_button_is_finger_0_beginning_moving_resting_and_ending_with_it()
    {
        var rig = new Rig();
        rig.Step();
        rig.Device.Mouse = new System.Numerics.Vector2(100, 100);
        rig.Device.MouseDown = true;
        rig.Step(2);
        rig.Device.Mouse = new System.Numerics.Vector2(140, 120);
        rig.Step();
        rig.Device.MouseDown = false;
        rig.Step(2);

        // Five frames follow the press but only four entries: the touch ends in the first frame
        // after the release and is gone in the next.
        Assert.Equal(new[] { (0, TouchPhase.Began), (0, TouchPhase.Stationary), (0, TouchPhase.Moved), (0, TouchPhase.Ended) }, rig.Seen.FrameTouches);
    }

    /// <summary>
    /// The click belongs to the key going down, not to its being held, so three presses of eight
    /// frames each give three clicks.
    /// </summary>
    [Fact]
    public void Each_press_of_the_pause_key_clicks_the_pause_button_once()
    {
        var rig = new Rig();
        rig.Step(2);
        foreach (var key in new[] { KeyCode.Escape, KeyCode.P, KeyCode.Escape })
        {
            rig.Hold(key, true);
            rig.Step(8); // held for a while: still one click
            rig.Hold(key, false);
            rig.Step(3);
        }
        Assert.Equal(3, rig.Seen.PauseClicks);
    }

    [Fact]
    public void Losing_focus_taps_pause_through_the_same_path()
    {
        var rig = new Rig();
        rig.Step(2);
        Assert.True(rig.Mapper.IsShown("pause"));
        // Tap reports whether it could press the control. The press itself plays out over the
        // following steps.
        Assert.True(rig.Mapper.Tap("pause"));
        rig.Step(3);
        Assert.Equal(1, rig.Seen.PauseClicks);
    }

    [Fact]
    public void Tilt_ramps_smoothly_to_full_and_back_and_the_stick_sets_it_directly()
    {
        var rig = new Rig();
        var tilt = ControlBindings.Defaults.Tilt;
        rig.Hold(KeyCode.D, true);
        var rising = new List<float>();
        for (int i = 0; i < 30; i++) { rig.Step(); rising.Add(rig.Engine.Input.Acceleration.X); }
        // The first frame may bring less than a quarter of the full tilt, so a key cannot jerk the
        // horse sideways.
        Assert.True(rising[0] > 0 && rising[0] < tilt.FullTilt / 4, $"first frame {rising[0]}");
        Assert.True(rising.Zip(rising.Skip(1)).All(p => p.Second >= p.First), "never falls back while held");
        Assert.Equal(tilt.FullTilt, rising[^1], 3);

        rig.Hold(KeyCode.D, false);
        rig.Hold(KeyCode.LeftArrow, true);
        rig.Step();
        // Right is let go and left pressed in the same frame. The tilt was full right, so one
        // frame later it must still be on the right.
        Assert.True(rig.Engine.Input.Acceleration.X > 0, "a reversal passes through the middle, it does not jump");
        rig.Step(60);
        Assert.Equal(-tilt.FullTilt, rig.Engine.Input.Acceleration.X, 3);

        rig.Hold(KeyCode.LeftArrow, false);
        rig.Device.PadConnected = true;
        rig.Device.PadStickX = 1;
        // One step is enough for the stick, from full left to full right, as it is not ramped like
        // the keys.
        rig.Step();
        Assert.Equal(tilt.FullTilt, rig.Engine.Input.Acceleration.X, 3);
        rig.Device.PadStickX = 0.1f; // inside the dead zone: the keys (none) decide, ramping back
        rig.Step(60);
        Assert.Equal(0, rig.Engine.Input.Acceleration.X, 3);
    }

    /// <summary>
    /// Neither modifier alone lets the key through, and without both the game does not see it at
    /// all.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Delete_reaches_the_game_only_with_ctrl_and_shift(bool ctrl, bool shift, bool delivered)
    {
        var rig = new Rig();
        rig.Device.Ctrl = ctrl;
        rig.Device.Shift = shift;
        rig.Hold(KeyCode.Delete, true);
        rig.Step(2);
        Assert.Equal(delivered, rig.Seen.KeysDown.Contains(KeyCode.Delete));
    }

    [Fact]
    public void A_bound_key_presses_only_its_shown_control_and_reaches_the_game_as_a_key_when_the_control_is_gone()
    {
        var rig = new Rig();
        rig.Hold(KeyCode.C, true);
        rig.Step(4);
        Assert.Equal(1, rig.Seen.StepTouches.Count(t => t.On == "CameraButton" && t.Phase == TouchPhase.Began));
        // While the picture is shown the press becomes a finger, and the game must not get the key
        // as well, or one press would act twice.
        Assert.DoesNotContain(KeyCode.C, rig.Seen.KeysDown);

        rig.Hold(KeyCode.C, false);
        // The step with the key up is needed: without it the second hold would be no new press.
        rig.Step();
        rig.Find("CameraButton").Object.SetActive(false);
        rig.Hold(KeyCode.C, true);
        rig.Step(2);
        Assert.Contains(KeyCode.C, rig.Seen.KeysDown);
    }

    [Fact]
    public void While_blocked_by_an_advert_the_game_sees_no_finger_and_held_keys_are_let_go()
    {
        var rig = new Rig();
        rig.Hold(KeyCode.W, true);
        rig.Step(3);
        rig.Mapper.Blocked = true;
        // Forgets the touches from before the block, so that what follows is judged alone. Only
        // the Ended of the finger that held run may still arrive.
        rig.Seen.StepTouches.Clear();
        rig.Step(5);
        Assert.DoesNotContain(rig.Seen.StepTouches, t => t.Phase != TouchPhase.Ended);
        // The key is still down on the device, yet the game reads it as released.
        Assert.False(rig.Engine.Input.GetKey(KeyCode.W));
    }

    [Fact]
    public void A_control_whose_picture_is_hidden_is_not_pressed()
    {
        var rig = new Rig();
        rig.Find("JumpButton").Object.SetActive(false);
        rig.Hold(KeyCode.Space, true);
        rig.Step(5);
        // The list must be empty, which also rules out a finger pressing the place where the
        // hidden button was.
        Assert.Empty(rig.Seen.StepTouches);
    }

    // ---- the mouse alone in a race ---------------------------------------------------------------

    [Theory]
    // drag to the right as a fraction of the window width -> tilt as a fraction of a full tilt
    [InlineData(0.01f, 0f)]      // inside the dead zone
    [InlineData(-0.01f, 0f)]
    [InlineData(0.0725f, 0.5f)]  // half way from the dead zone to a full tilt
    [InlineData(-0.0725f, -0.5f)]
    [InlineData(0.13f, 1f)]
    [InlineData(-0.3f, -1f)]     // beyond a full tilt: still a full tilt
    public void Dragging_from_the_run_button_steers_while_finger_0_stays_on_run_and_lets_go_there(float drag, float tilt)
    {
        // The rows fit a dead zone of 0.015 and a full tilt at 0.13 of the width: a drag of 0.0725
        // gives (0.0725 - 0.015) / (0.13 - 0.015) = 0.5. The sign of the drag is the sign of the
        // tilt.
        var rig = new Rig();
        var tilts = ControlBindings.Defaults.Tilt;
        rig.Step();
        var press = rig.Find("RunButton").ScreenRect.Centre;
        rig.Device.Mouse = press;
        rig.Device.MouseDown = true;
        rig.Step(3);
        // The drag goes far off the button, and a key taps the camera button meanwhile.
        rig.Device.Mouse = press + new Vector2(drag * rig.Engine.Screen.Width, -200);
        rig.Step(3);
        // Only the sideways part of the drag counts; the 200 pixels of height change nothing.
        Assert.Equal(tilt * tilts.FullTilt, rig.Engine.Input.Acceleration.X, 3);
        Assert.True(rig.Mapper.Pinned);
        rig.Hold(KeyCode.C, true);
        rig.Step(3);
        rig.Hold(KeyCode.C, false);
        rig.Step(20);
        Assert.Equal(tilt * tilts.FullTilt, rig.Engine.Input.Acceleration.X, 3);
        // The game is told the place of the press, not of the mouse. A finger that followed the
        // drag would slide off the button and stop the gallop.
        Assert.Equal(press, rig.Engine.Input.PointerPosition);

        rig.Device.MouseDown = false;
        rig.Step();
        // The release is reported at the press point too, so that Ended still lands on the run
        // button.
        Assert.Equal(press, rig.Engine.Input.PointerPosition);
        Assert.True(rig.Engine.Input.PointerWentUp);
        rig.Step(20);
        Assert.Equal(0, rig.Engine.Input.Acceleration.X, 3);

        var finger0 = rig.Seen.StepTouches.Where(t => t.Finger == 0).ToList();
        Assert.All(finger0, t => Assert.Equal("RunButton", t.On));
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, finger0.Select(t => t.Phase).Where(p => p is TouchPhase.Began or TouchPhase.Ended));
        // The mouse did move, but the pinned finger must not, so it goes from Began to Stationary
        // to Ended.
        Assert.DoesNotContain(finger0, t => t.Phase == TouchPhase.Moved);
        Assert.Equal(1, rig.Seen.StepTouches.Count(t => t.On == "CameraButton" && t.Phase == TouchPhase.Began));
    }

    [Fact]
    public void The_larger_of_the_drag_and_the_keys_steers_and_letting_go_ramps_back()
    {
        var rig = new Rig();
        float full = ControlBindings.Defaults.Tilt.FullTilt;
        rig.Step();
        var press = rig.Find("RunButton").ScreenRect.Centre;
        rig.Device.Mouse = press;
        rig.Device.MouseDown = true;
        rig.Step();
        rig.Device.Mouse = press + new Vector2(-0.0725f * rig.Engine.Screen.Width, 0); // half left
        rig.Hold(KeyCode.D, true);
        rig.Step(30);
        // The keys pull fully right and the drag half left, and the stronger one wins outright;
        // they are not added up.
        Assert.Equal(full, rig.Engine.Input.Acceleration.X, 3);
        rig.Hold(KeyCode.D, false);
        rig.Step(30);
        // The drag was there all along, so it takes over as soon as the key's tilt has faded.
        Assert.Equal(-full / 2, rig.Engine.Input.Acceleration.X, 3);

        rig.Device.Mouse = press + new Vector2(-0.2f * rig.Engine.Screen.Width, 0);
        rig.Step();
        rig.Device.MouseDown = false;
        rig.Step();
        float after = rig.Engine.Input.Acceleration.X;
        // One frame after a full left drag the tilt has begun to fall but has lost less than half,
        // which shows a ramp and not a jump to zero.
        Assert.True(after < -full / 2 && after > -full, $"one frame after letting go the tilt is {after}");
        rig.Step(15);
        Assert.Equal(0, rig.Engine.Input.Acceleration.X, 3);
    }

    [Fact]
    public void The_right_button_is_a_second_finger_on_jump_while_the_left_holds_run()
    {
        var rig = new Rig();
        rig.Step();
        rig.Device.Mouse = rig.Find("RunButton").ScreenRect.Centre;
        rig.Device.MouseDown = true;
        rig.Step(5);
        rig.Device.RightMouseDown = true;
        rig.Step(10);
        Assert.Contains(rig.Seen.StepTouches, t => t.On == "RunButton" && t.Finger == 0 && t.Phase == TouchPhase.Stationary);
        rig.Device.RightMouseDown = false;
        rig.Step(3);
        rig.Device.MouseDown = false;
        rig.Step(3);

        var jump = rig.Seen.StepTouches.Where(t => t.On == "JumpButton").ToList();
        // Finger 0 belongs to the left button, so the jump needs another number or the two presses
        // would merge into one touch.
        Assert.All(jump, t => Assert.NotEqual(0, t.Finger));
        Assert.Equal(TouchPhase.Began, jump.First().Phase);
        Assert.Equal(TouchPhase.Ended, jump.Last().Phase);
        Assert.True(jump.Count(t => t.Phase == TouchPhase.Stationary) >= 5);
        Assert.Equal(1, jump.Count(t => t.Phase == TouchPhase.Began));
        var run = rig.Seen.StepTouches.Where(t => t.Finger == 0).Select(t => t.Phase).ToList();
        Assert.Equal(1, run.Count(p => p == TouchPhase.Began));
        // Run ends with the left button, after the jump is over: letting go of the right one does
        // not end it.
        Assert.Equal(TouchPhase.Ended, run.Last());
    }

    [Theory]
    [InlineData(true, false)]  // a press beside the run button in a race: the right button still jumps
    [InlineData(false, true)]  // a menu: no run or jump button on screen
    public void Elsewhere_the_left_button_is_finger_0_following_the_mouse_and_does_not_steer(bool raceShown, bool pressOnRunsPlace)
    {
        var rig = new Rig();
        if (!raceShown)
            foreach (var name in new[] { "RunButton", "JumpButton" }) rig.Find(name).Object.SetActive(false);
        rig.Step();
        var run = rig.Find("RunButton").ScreenRect;
        // In a race the press lands 40 pixels left of the run button. In the menu it lands where
        // the hidden button would be, which must count for nothing.
        var press = pressOnRunsPlace ? run.Centre : new Vector2(run.X - 40, run.Centre.Y);
        rig.Device.Mouse = press;
        rig.Device.MouseDown = true;
        rig.Step(2);
        rig.Device.Mouse = press + new Vector2(-0.2f * rig.Engine.Screen.Width, 0);
        rig.Device.RightMouseDown = true;
        rig.Step(2);
        // Compared without a tolerance: a drag that did not start on a shown run button must not
        // tilt at all.
        Assert.Equal(0, rig.Engine.Input.Acceleration.X);
        Assert.Equal(rig.Device.Mouse, rig.Engine.Input.PointerPosition);
        Assert.False(rig.Mapper.Pinned);
        rig.Device.MouseDown = rig.Device.RightMouseDown = false;
        rig.Step(2);

        // Each pair of steps gives two entries, except the last, where the touch ends and then is
        // gone. Unlike the pinned finger, this one reports Moved.
        Assert.Equal(new[] { (0, TouchPhase.Began), (0, TouchPhase.Stationary), (0, TouchPhase.Moved), (0, TouchPhase.Stationary), (0, TouchPhase.Ended) }, rig.Seen.FrameTouches.Where(t => t.Finger == 0));
        // The right button jumps when the jump picture is shown, wherever the left one was
        // pressed, and does nothing in a menu.
        Assert.Equal(raceShown, rig.Seen.StepTouches.Any(t => t.Finger != 0 && t.On == "JumpButton" && t.Phase == TouchPhase.Began));
        Assert.DoesNotContain(rig.Seen.StepTouches, t => t.Finger != 0 && t.On != "JumpButton");
    }

    [Theory]
    // where the quick click lands -> pause button clicks seen
    [InlineData(60f, 60f, 1)]
    [InlineData(600f, 300f, 0)]
    public void A_click_quicker_than_a_frame_still_clicks(float x, float y, int clicks)
    {
        var rig = new Rig();
        rig.Step();
        rig.Device.Mouse = new Vector2(x, y);
        // MouseDown alone would miss this click, since it is false at both polls.
        rig.Device.MouseClicked = true; // went down and up again between two polls
        rig.Device.MouseDown = false;
        rig.Step();
        // Cleared after one step, because the flag stands for a click since the last poll; left
        // on, it would tell of another one.
        rig.Device.MouseClicked = false;
        rig.Step(2);
        Assert.Equal(clicks, rig.Seen.PauseClicks);
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.P)]
    public void The_pause_keys_work_while_the_mouse_holds_run(KeyCode key)
    {
        var rig = new Rig();
        rig.Step();
        rig.Device.Mouse = rig.Find("RunButton").ScreenRect.Centre;
        rig.Device.MouseDown = true;
        rig.Step(3);
        rig.Hold(key, true);
        rig.Step();
        rig.Hold(key, false);
        // Gives the tap of a key that was down for a single frame time to be pressed and let go.
        rig.Step(4);
        Assert.Equal(1, rig.Seen.PauseClicks);
        Assert.True(rig.Mapper.Pinned, "the mouse still holds run");
        // Looks only at the latest touches, so finger 0 must still be on run after the pause click
        // and not just before it.
        Assert.Contains(rig.Seen.StepTouches.TakeLast(2), t => t.Finger == 0 && t.On == "RunButton");
    }
}
