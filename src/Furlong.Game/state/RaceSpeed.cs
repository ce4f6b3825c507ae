using Furlong.Engine;

namespace Furlong.Game.State;

/// <summary>
/// The player's top speed for a race. The main menu stores the medium speed whenever it opens and a
/// difficulty tap stores its own, so a race entered through the menu always finds one. A race entered
/// without it (a fresh store) or with a value no difficulty writes runs at the medium speed: at 0 the
/// horse would stop dead at the end of its gallop ramp, and much faster it would outrun the track's
/// triggers.
/// </summary>
public static class RaceSpeed
{
    /// <summary>The fastest top speed taken as stored, distance units per physics step.</summary>
    public const float Highest = 1f;

    /// <summary>The stored top speed if it is a usable one, else the medium speed. The store is left as it is.</summary>
    public static float Read(IStore store)
    {
        float stored = StoreKeys.TopSpeed.Read(store);
        return stored > 0f && stored <= Highest ? stored : StoreKeys.MediumSpeed;
    }
}
