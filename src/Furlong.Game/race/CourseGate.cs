using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// A gate across a course that the player's horse has to pass on its way round, in order: it counts
/// as passed only once the gate before it was passed. A finish line behind the last gate opens only
/// then, so turning round at the start and running back is no lap.
/// </summary>
public sealed class CourseGate : Behaviour
{
    /// <summary>The gate the horse must have passed before this one counts; null for the first.</summary>
    public CourseGate? Previous;

    /// <summary>True once the player's horse went through this gate in its turn.</summary>
    public bool Passed { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != HorseTags.PlayerCheckpoint) return;
        if (Previous is null || Previous.Passed) Passed = true;
    }
}
