namespace Furlong.Game.Rules;

/// <summary>
/// The times a trial must beat, per track. On track 1 the gold limit lies above the silver one, so a
/// silver there always brings the gold as well: the long course rewards finishing it clean at all.
/// </summary>
public static class MedalLimits
{
    /// <summary>Bronze needs a time under this on every track, with the horse still standing.</summary>
    public const float Bronze = 50f;

    /// <summary>At most this many hits still earn bronze; the fifth knocks the horse out.</summary>
    public const int MostHitsForBronze = 4;

    private static readonly float[] SilverByTrack = [19f, 43f, 19f, 35f, 33f];
    private static readonly float[] GoldByTrack = [17f, 45f, 17f, 33f, 30f];

    public const int TrackCount = 5;

    /// <summary>The silver limit of a track, or null for a track without one.</summary>
    public static float? Silver(int track) => (uint)track < TrackCount ? SilverByTrack[track] : null;

    /// <summary>The gold limit of a track, or null for a track without one.</summary>
    public static float? Gold(int track) => (uint)track < TrackCount ? GoldByTrack[track] : null;

    /// <summary>
    /// The time that really earns gold on a track: below both the gold and the silver limit, since
    /// gold is only tried once silver is won.
    /// </summary>
    public static float? RealGold(int track) => Gold(track) is { } g && Silver(track) is { } s ? MathF.Min(g, s) : null;

    /// <summary>The medal a finished trial earns: 0 none, 1 bronze, 2 silver, 3 gold.</summary>
    public static int MedalFor(int track, float time, int hits)
    {
        if (!(time < Bronze) || hits > MostHitsForBronze) return 0;
        if (Silver(track) is not { } s || !(time < s)) return 1;
        return Gold(track) is { } g && time < g ? 3 : 2;
    }
}
