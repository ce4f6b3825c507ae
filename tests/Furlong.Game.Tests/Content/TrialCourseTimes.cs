namespace Furlong.Game.Tests.Content;

/// <summary>
/// What each time-trial course should take, in one table: the seconds its run length takes at full
/// gallop, the gold limit a clean run must beat, and the time a clean lap ridden in the scene reads.
/// A course added to the trial needs its row here; the tests fail until it has one.
/// </summary>
public static class TrialCourseTimes
{
    public sealed record Row(int Track, float RunFastest, float RunSlowest, float GoldLimit, float LapFastest, float LapSlowest);

    public static IReadOnlyList<Row> Rows { get; } = new Row[]
    {
        new(0, 14f, 15.5f, 17f, 14.8f, 15.8f),
        new(1, 38f, 40f, 45f, 38.9f, 39.9f),
        new(2, 14f, 15.5f, 17f, 14.8f, 15.8f),
        new(3, 29f, 31f, 33f, 30.2f, 31.2f),
        new(4, 26f, 28f, 30f, 27.2f, 28.2f),
    };

    public static TheoryData<int> Tracks()
    {
        var data = new TheoryData<int>();
        foreach (var row in Rows) data.Add(row.Track);
        return data;
    }

    public static Row Of(int track) => Rows.Single(r => r.Track == track);
}
