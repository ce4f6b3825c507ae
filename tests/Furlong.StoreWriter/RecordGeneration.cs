namespace Furlong.Game.Records;

/// <summary>The time of each generation of the writer's records, and back.</summary>
public static class RecordGeneration
{
    public static float Time(int generation) => 45f - generation * 0.0005f;

    public static int Of(float time) => (int)MathF.Round((45f - time) / 0.0005f);
}
