#pragma warning disable CS8981, IDE1006
namespace Furlong.Game.Race;

/// <summary>Waypoint marker of opponent 6.</summary>
public sealed class wp6() : WaypointMarker(6)
{
    public automove? a6;

    public override automove? Opponent { get => a6; set => a6 = value; }
}
