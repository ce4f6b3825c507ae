#pragma warning disable CS8981, IDE1006
namespace Furlong.Game.Race;

/// <summary>Waypoint marker of opponent 5.</summary>
public sealed class wp5() : WaypointMarker(5)
{
    public automove? a5;

    public override automove? Opponent { get => a5; set => a5 = value; }
}
