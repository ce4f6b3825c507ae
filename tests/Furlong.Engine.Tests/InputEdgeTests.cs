/*
 * Checks how presses and releases of keys, touches and the pointer reach physics steps, which do
 * not run in time with frames. EdgeCounter asks the same input questions in OnPhysicsStep and in
 * OnFrame and counts the answers apart. The tests feed edges through the host, step it with frames
 * shorter or longer than a physics step, or with time stopped, and compare the counts. An edge
 * must be seen by one step, neither lost when its frame runs no step nor repeated when its frame
 * runs several.
 */
using System.Numerics;

namespace Furlong.Engine.Tests;

public class InputEdgeTests
{
    private sealed class EdgeCounter : Behaviour
    {
        public int StepKeyDowns, StepKeyUps, StepBegans, StepEnds, StepPointerDowns, StepPointerUps, Steps;
        public int FrameKeyDowns, FrameKeyUps, FrameBegans, FrameEnds;
        /// <summary>
        /// Keeps the frame number of a step that saw the key go down, so a test can tell when the
        /// edge arrived and not just that it did.
        /// </summary>
        public readonly List<int> FramesOfStepsThatSawKeyDown = new();
        public readonly List<int> StepBeganFingers = new();

        protected override void OnPhysicsStep()
        {
            Steps++;
            if (Input.GetKeyDown(KeyCode.Space)) { StepKeyDowns++; FramesOfStepsThatSawKeyDown.Add(Time.FrameCount); }
            if (Input.GetKeyUp(KeyCode.Space)) StepKeyUps++;
            if (Input.PointerWentDown) StepPointerDowns++;
            if (Input.PointerWentUp) StepPointerUps++;
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var phase = Input.GetTouch(i).Phase;
                if (phase == TouchPhase.Began) { StepBegans++; StepBeganFingers.Add(Input.GetTouch(i).FingerId); }
                if (phase == TouchPhase.Ended) StepEnds++;
            }
        }

        protected override void OnFrame()
        {
            if (Input.GetKeyDown(KeyCode.Space)) FrameKeyDowns++;
            if (Input.GetKeyUp(KeyCode.Space)) FrameKeyUps++;
            for (int i = 0; i < Input.TouchCount; i++)
            {
                var phase = Input.GetTouch(i).Phase;
                if (phase == TouchPhase.Began) FrameBegans++;
                if (phase == TouchPhase.Ended) FrameEnds++;
            }
        }
    }

    /// <summary>
    /// Builds a fresh engine with one counter, so the counts and the step rhythm start anew for a
    /// caller.
    /// </summary>
    private static (TestWorld, EdgeCounter) Make(float frameSeconds)
    {
        var world = TestWorld.Started(e => e.CreateObject("counter").AddComponent<EdgeCounter>(), frameSeconds);
        return (world, world.Object("counter").GetComponent<EdgeCounter>()!);
    }

    /// <summary>
    /// Puts all three kinds of press in before the first held frame and the releases in after the
    /// last. The releases are not stepped here, so the caller must run more frames before it counts
    /// them.
    /// </summary>
    private static void Press(TestWorld world, int heldFrames)
    {
        var h = world.Host;
        h.KeyDown(KeyCode.Space);
        h.TouchDown(3, new Vector2(100, 100));
        h.PointerDown(new Vector2(100, 100));
        h.Step(heldFrames);
        h.KeyUp(KeyCode.Space);
        h.TouchUp(3);
        h.PointerUp();
    }

    /// <summary>
    /// At 0.1 s the frame runs five steps, and an edge tied to the frame would count 5. At 0.01 s
    /// held for one frame, press and release can both fall between two steps, and an edge tied to
    /// the frame would count 0.
    /// </summary>
    [Theory]
    // frame length → physics steps per frame: 0.01 → 0 or 1, 1/60 → 0 or 1, 0.02 → 1, 0.04 → 2, 0.1 → 5
    [InlineData(0.01f, 1)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.02f, 1)]
    [InlineData(0.04f, 1)]
    [InlineData(0.1f, 1)]
    [InlineData(0.01f, 3)]
    [InlineData(0.04f, 4)]
    public void Every_edge_is_seen_by_exactly_one_physics_step(float frameSeconds, int heldFrames)
    {
        for (int offset = 0; offset < 4; offset++) // press at each phase of the step rhythm
        {
            var (world, c) = Make(frameSeconds);
            world.Host.Step(offset + 1);
            Press(world, heldFrames);
            // Twelve frames of 0.01 s make 0.12 s, enough for several steps after the release even
            // at the shortest frame length.
            world.Host.Step(12);

            var what = $"pressed after {offset + 1} frames";
            Assert.True(c.Steps > 0, what);
            Assert.Equal((1, 1), (c.StepKeyDowns, c.StepKeyUps));
            Assert.Equal((1, 1), (c.StepBegans, c.StepEnds));
            Assert.Equal((1, 1), (c.StepPointerDowns, c.StepPointerUps));
            // Frames see each edge once too, in the frame it happened.
            Assert.Equal((1, 1, 1, 1), (c.FrameKeyDowns, c.FrameKeyUps, c.FrameBegans, c.FrameEnds));
        }
    }

    [Fact]
    public void The_first_step_after_the_edge_sees_it_even_when_its_frame_ran_no_step()
    {
        var (world, c) = Make(0.01f);
        world.Host.Step(2); // one step so far; the next frame runs none
        world.Host.KeyDown(KeyCode.Space);
        world.Host.Step(); // frame 3: no step
        Assert.Empty(c.FramesOfStepsThatSawKeyDown);
        world.Host.Step(); // frame 4: a step
        // Compares the whole list, so a second sighting in a later step would fail as well.
        Assert.Equal(new[] { 4 }, c.FramesOfStepsThatSawKeyDown);
    }

    [Fact]
    public void Edges_made_while_the_game_is_paused_reach_the_first_step_after_it_resumes()
    {
        var (world, c) = Make(0.02f);
        world.Host.Step();
        world.Engine.Time.TimeScale = 0;
        Press(world, 1);
        world.Host.Step(5);
        // The one step ran before the pause; with TimeScale 0 the six paused frames added none, so
        // the edges are still waiting.
        Assert.Equal(1, c.Steps);
        world.Engine.Time.TimeScale = 1;
        world.Host.Step(3);
        Assert.Equal((1, 1, 1, 1), (c.StepKeyDowns, c.StepKeyUps, c.StepBegans, c.StepEnds));
    }

    [Fact]
    public void Many_quick_taps_during_a_pause_never_hide_the_fingers_that_are_down_now()
    {
        var (world, c) = Make(0.02f);
        world.Engine.Time.TimeScale = 0;
        // Forty taps, with a frame after each press and each release, pile up 80 edges while no
        // step runs to take them.
        for (int finger = 0; finger < 40; finger++)
        {
            world.Host.TouchDown(finger, new Vector2(finger, finger));
            world.Host.Step();
            world.Host.TouchUp(finger);
            world.Host.Step();
        }
        for (int finger = 0; finger < 10; finger++) world.Host.TouchDown(100 + finger, Vector2.Zero);
        world.Host.Step();
        world.Engine.Time.TimeScale = 1;
        world.Host.Step(4);
        // Looks at the ten held fingers alone, each of which must begin in exactly one step; how
        // many of the forty earlier taps the steps see is left open.
        for (int finger = 100; finger < 110; finger++) Assert.Single(c.StepBeganFingers, f => f == finger);
    }

    [Fact]
    public void A_moving_finger_reads_moved_then_stationary_with_pixel_positions()
    {
        var (world, _) = Make(0.02f);
        var input = world.Engine.Input;
        world.Host.TouchDown(1, new Vector2(10, 20));
        world.Host.Step();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).Phase);
        world.Host.TouchMove(1, new Vector2(15, 20));
        world.Host.Step();
        // Compares finger, position and phase in one go; the position is the pixel point given to
        // the host.
        Assert.Equal(new Touch(1, new Vector2(15, 20), TouchPhase.Moved), input.GetTouch(0));
        world.Host.Step();
        Assert.Equal(TouchPhase.Stationary, input.GetTouch(0).Phase);
        Assert.Equal(1, input.TouchCount);
    }
}
