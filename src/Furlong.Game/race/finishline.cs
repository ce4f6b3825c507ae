#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>A finish line: notices the player's horse crossing it (by its checkpoint collider, tagged "head").</summary>
public sealed class finishline : Behaviour
{
    public bool finish;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == HorseTags.PlayerCheckpoint) finish = true;
    }
}
