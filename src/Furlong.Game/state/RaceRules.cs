namespace Furlong.Game.State;

/// <summary>
/// The version of the rules a race is decided by: the horses' speeds, the jumps, the hits, the
/// courses. It goes up whenever a change would make the same input give another race, so a recorded
/// race from other rules is never shown as if it were this game's race.
/// </summary>
public static class RaceRules
{
    public const int Version = 1;
}
