using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// The body collider of a horse: it follows the rig's animated body part (so it rises in a jump)
/// and hands what it touches to the player's controller, if it serves one.
/// </summary>
public sealed class HorseBodyContact : Behaviour
{
    public move? horse;
    public Transform? part;

    protected override void OnPhysicsStep()
    {
        if (part is null) return;
        Transform.Position = part.Position;
        Transform.Rotation = part.Rotation;
    }

    protected override void OnCollisionEnter(Collision collision) => horse?.Hit(collision.OtherObject);
}
