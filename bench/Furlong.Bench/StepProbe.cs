using Furlong.Engine;

namespace Furlong.Bench;

/// <summary>
/// Marks the start of every physics step and of the frame calls for the meter. It must be the first
/// behaviour the engine calls (the object created first), so a step's time runs from its start to the
/// start of the next step or of the frame calls, contact detection included.
/// </summary>
public sealed class StepProbe : Behaviour
{
    public FrameMeter? Meter;

    protected override void OnPhysicsStep() => Meter?.StepStarted();
    protected override void OnFrame() => Meter?.StepsOver();
}
