/*
 * Makes a behaviour throw at one chosen moment and checks both settings of CatchBehaviourErrors:
 * with it on, the fault becomes a log line and the frames go on, with it off, the exception
 * reaches the caller. Places pairs the name of a moment with the wording expected in the log, and
 * both theories run through it. Play builds the scene, steps the host and sets off the moments
 * that do not come by themselves, while a second behaviour counts frames to show that the game
 * kept running.
 */
namespace Furlong.Engine.Tests;

/// <summary>A fault in game code, wherever the engine calls it: the shipped game logs it and plays on, tests see it thrown.</summary>
public class GuardedCallTests
{
    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Set by the scene builder after AddComponent returns, so the "creation" case relies on
        /// OnCreated running later than that.
        /// </summary>
        public string FailIn = "";

        private void FailAt(string moment)
        {
            if (FailIn == moment) throw new InvalidOperationException("boom");
        }

        protected override void OnCreated()
        {
            // 0.05 s falls inside the five frames of 0.02 s that Play runs, 0.1 s in all, so Later
            // comes due before the test looks.
            if (FailIn == "invocation") Invoke(nameof(Later), 0.05f);
            FailAt("creation");
        }

        protected override void OnEnabled() => FailAt("enabled");
        protected override void OnDisabled() => FailAt("disabled");
        protected override void OnBeforeFirstFrame() => FailAt("first frame");
        protected override void OnFrame() => FailAt("frame");
        protected override void OnPhysicsStep() => FailAt("physics");
        protected override void OnGui() => FailAt("gui");
        protected override void OnDestroyed() => FailAt("destroyed");
        private void Later() => FailAt("invocation");

        /// <summary>Called by a host message.</summary>
        public void Poke() => FailAt("host message");
    }

    private sealed class FrameCounter : Behaviour
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    /// <summary>
    /// The first string must match one that Thrower passes to FailAt, otherwise nothing is thrown;
    /// the second completes the log line after "failed in".
    /// </summary>
    public static TheoryData<string, string> Places => new()
    {
        { "creation", "its creation" },
        { "enabled", "being enabled" },
        { "first frame", "its first-frame set-up" },
        { "frame", "its frame update" },
        { "physics", "its physics step" },
        { "gui", "its GUI pass" },
        { "disabled", "being disabled" },
        { "destroyed", "being destroyed" },
        { "invocation", "its timed invocation 'Later'" },
        { "host message", "the host message \"Poke\"" },
    };

    /// <summary>Starts a scene with a thrower and a frame counter, runs five frames and provokes the moment's call.</summary>
    private static void Play(Engine engine, string moment)
    {
        engine.Scenes.Register("s", e =>
        {
            e.CreateObject("thrower").AddComponent<Thrower>().FailIn = moment;
            e.CreateObject("counter").AddComponent<FrameCounter>();
        });
        engine.Start();
        var host = new Headless.HeadlessHost(engine, 0.02f);
        host.Step(2);
        var thrower = engine.FindObject("thrower")!;
        // These three moments need a push from outside, given between the two and the three
        // frames; the others arise from starting and stepping. When errors are not caught, Play
        // may leave by exception at any of these points.
        if (moment == "disabled") thrower.SetActive(false);
        if (moment == "destroyed") engine.Destroy(thrower);
        if (moment == "host message") engine.Host.PostMessage("thrower", nameof(Thrower.Poke), null);
        host.Step(3);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void In_the_shipped_game_a_fault_is_one_log_line_naming_the_behaviour_and_the_place_and_the_frames_go_on(string moment, string place)
    {
        var engine = new Engine(new EngineOptions { CatchBehaviourErrors = true });
        Play(engine, moment);

        var line = $"Error: Thrower on 'thrower' failed in {place}: InvalidOperationException: boom";
        Assert.Contains(line, engine.Log.Lines);
        Assert.All(engine.Log.Lines, l => Assert.True(!l.StartsWith("Error:", StringComparison.Ordinal) || l == line, l));
        // Compares the engine's counter with the log's count for this line, so a fault that comes
        // again in later frames may be counted more than once.
        Assert.Equal(engine.Log.Count(line), engine.BehaviourErrors);
        Assert.Equal(5, engine.FindObject("counter")!.GetComponent<FrameCounter>()!.Frames);
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void In_tests_the_fault_escapes_and_nothing_is_counted(string moment, string place)
    {
        var engine = new Engine(new EngineOptions { CatchBehaviourErrors = false });
        var fault = Record.Exception(() => Play(engine, moment));

        Assert.NotNull(fault);
        // Looks at the innermost exception, so the check holds even if the call that reached the
        // behaviour wrapped the fault in another.
        Assert.Equal("boom", fault.GetBaseException().Message);
        Assert.Equal(0, engine.BehaviourErrors);
        Assert.DoesNotContain(engine.Log.Lines, l => l.Contains(place, StringComparison.Ordinal) && l.StartsWith("Error:", StringComparison.Ordinal));
    }
}
