using Furlong.Engine;
using Furlong.Game.Race;

namespace Furlong.Game.Rules;

/// <summary>
/// What the four checkpoint scripts share: a horse's checkpoint collider ("head" for the player,
/// "head1" to "head7" for the opponents) entering the trigger sets that horse's mark. Marks stay set
/// until the lap bookkeeper counts the lap.
/// </summary>
public abstract class CheckpointMarks : Behaviour
{
    public abstract bool GetMark(int horse);
    public abstract void SetMark(int horse, bool value);

    protected override void OnTriggerEnter(Collider other)
    {
        string tag = other.Tag;
        for (int k = 0; k < rank.HorseCount; k++)
            if (tag == HorseTags.CheckpointOf(k)) SetMark(k, true);
    }
}
