#pragma warning disable CS8981, IDE1006
namespace Furlong.Game.Race;

/// <summary>Waypoint marker of opponent 7.</summary>
public sealed class wp7() : WaypointMarker(7)
{
    public automove? a7;

    public override automove? Opponent { get => a7; set => a7 = value; }
}
