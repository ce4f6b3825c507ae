namespace Furlong.Game.Race;

/// <summary>The names a race's field goes by, by horse number (0 the player's), as the results show them.</summary>
public interface IFieldNames
{
    /// <summary>Horse <paramref name="horse"/>'s name in the game's language; "" for a number outside the field.</summary>
    string HorseName(int horse);
}
