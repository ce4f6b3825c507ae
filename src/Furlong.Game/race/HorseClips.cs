namespace Furlong.Game.Race;

/// <summary>Clip names of the horse rigs; the spelling ("Idlle" included) is the rigs' own.</summary>
public static class HorseClips
{
    public const string Idle03 = "Idle03", Gallop = "Gallop", Trot = "Trot", Jump = "Jump", Death = "Death";
    public const string Idlle = "Idlle", Idle01 = "Idle01", Idle02 = "Idle02", LongIdle = "longidle";
}
