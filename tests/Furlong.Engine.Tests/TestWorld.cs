using System.Numerics;
using Furlong.Engine.Headless;

namespace Furlong.Engine.Tests;

/// <summary>An engine with the given scenes registered and started, driven by a headless host.</summary>
internal sealed class TestWorld
{
    public TestWorld(float frameSeconds, params (string Name, Action<Engine> Build)[] scenes)
    {
        // Errors escape so that a faulty behaviour fails the test instead of being logged.
        Engine = new Engine(new EngineOptions { CatchBehaviourErrors = false });
        foreach (var (name, build) in scenes) Engine.Scenes.Register(name, build);
        Host = new HeadlessHost(Engine, frameSeconds);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }

    /// <summary>One scene built by <paramref name="build"/>, started, 1/50 s frames (one physics step each).</summary>
    public static TestWorld Started(Action<Engine> build, float frameSeconds = 0.02f)
    {
        var world = new TestWorld(frameSeconds, ("test", build));
        world.Engine.Start();
        return world;
    }

    public SceneObject Object(string name) =>
        Engine.FindObjectIncludingInactive(name) ?? throw new InvalidOperationException($"no object '{name}'");
}

/// <summary>Moves its object by a fixed offset every physics step, as the game's movers do.</summary>
internal sealed class StepMover : Behaviour
{
    public Vector3 PerStep;
    protected override void OnPhysicsStep() => Transform.TranslateWorld(PerStep);
}

internal static class Approx
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-4f, string what = "")
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"{what} expected {expected}, got {actual}");
    }

    public static void Equal(float expected, float actual, float tolerance = 1e-4f, string what = "")
    {
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what} expected {expected}, got {actual}");
    }
}
