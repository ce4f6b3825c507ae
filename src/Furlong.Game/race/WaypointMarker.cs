using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// What the seven waypoint scripts share: when opponent N's collider (tagged "wpN") enters the
/// marker, that opponent's waypoint pointer moves on by one; in the frame after it passed the last
/// waypoint it wraps to the first. A race has some 340 markers and the pointer passes the end about
/// once a lap, so a marker sits out the frame calls until the pointer it moved needs wrapping.
/// </summary>
public abstract class WaypointMarker : Behaviour
{
    private readonly string _tag;

    private protected WaypointMarker(int opponent) => _tag = HorseTags.ProgressOf(opponent);

    /// <summary>The opponent this marker serves.</summary>
    public abstract automove? Opponent { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != _tag || Opponent is not { } a) return;
        a.WPindexPointer++;
        if (a.WPindexPointer >= a.waypoints.Count) SkipFrameCalls = false;
    }

    // The first frame also wraps a pointer that was set past the end before the race.
    protected override void OnFrame()
    {
        if (Opponent is { } a && a.WPindexPointer >= a.waypoints.Count) a.WPindexPointer = 0;
        SkipFrameCalls = true;
    }
}
