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
}
