namespace Furlong.Engine;

/// <summary>
/// Told where each physics step begins and ends, so a profiler can time the steps apart from the
/// rest of the frame. The engine calls it from the frame loop only; it must not touch the scene.
/// </summary>
public interface IStepObserver
{
    void PhysicsStepStarted();
    void PhysicsStepEnded();
}
