using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// What the seven waypoint scripts share: when opponent N's collider (tagged "wpN") enters the
/// marker, that opponent's waypoint pointer moves on by one; every frame it wraps past the last.
/// </summary>
public abstract class WaypointMarker : Behaviour
{
    private readonly string _tag;

    private protected WaypointMarker(int opponent) => _tag = HorseTags.ProgressOf(opponent);

    /// <summary>The opponent this marker serves.</summary>
    public abstract automove? Opponent { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag == _tag && Opponent is { } a) a.WPindexPointer++;
    }

    protected override void OnFrame()
    {
        if (Opponent is { } a && a.WPindexPointer >= a.waypoints.Count) a.WPindexPointer = 0;
    }
}
