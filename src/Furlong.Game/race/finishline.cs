#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// A finish line: notices the player's horse crossing it (by its checkpoint collider, tagged "head"),
/// once the horse has passed <see cref="opensAfter"/> (the course's last gate), if there is one.
/// </summary>
public sealed class finishline : Behaviour
{
    public bool finish;
    public CourseGate? opensAfter;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != HorseTags.PlayerCheckpoint) return;
        if (opensAfter is null || opensAfter.Passed) finish = true;
    }
}
