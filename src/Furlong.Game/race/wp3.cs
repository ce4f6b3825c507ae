#pragma warning disable CS8981, IDE1006
namespace Furlong.Game.Race;

/// <summary>Waypoint marker of opponent 3.</summary>
public sealed class wp3() : WaypointMarker(3)
{
    public automove? a3;

    public override automove? Opponent { get => a3; set => a3 = value; }
}
