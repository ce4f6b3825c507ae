using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// Sits on the animated body part of the player's horse, whose collider rises in a jump, and hands
/// what the body touches to the horse's controller.
/// </summary>
public sealed class HorseBodyContact : Behaviour
{
    public move? horse;

    protected override void OnCollisionEnter(Collision collision) => horse?.Hit(collision.OtherObject);
}
