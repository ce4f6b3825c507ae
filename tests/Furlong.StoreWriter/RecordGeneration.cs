namespace Furlong.Game.Records;

/// <summary>The time of each generation of the writer's records, and back.</summary>
/// <remarks>
/// Each generation is a fifth of a second faster, so it beats the last as the player reads times (to
/// the tenth); the times sit half way between tenths so rounding never makes two read alike.
/// </remarks>
public static class RecordGeneration
{
    private const float Start = 3000.05f, Step = 0.2f;

    public static float Time(int generation) => Start - generation * Step;

    public static int Of(float time) => (int)MathF.Round((Start - time) / Step);
}
