namespace Furlong.Game.State;

/// <summary>The values of the "type" key.</summary>
public static class RaceTypes
{
    public const int Ordinary = 1, Hurdles = 2, TimeTrial = 3, Training = 5;
}
