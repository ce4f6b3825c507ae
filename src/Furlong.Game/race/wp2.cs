#pragma warning disable CS8981, IDE1006
namespace Furlong.Game.Race;

/// <summary>Waypoint marker of opponent 2.</summary>
public sealed class wp2() : WaypointMarker(2)
{
    public automove? a2;

    public override automove? Opponent { get => a2; set => a2 = value; }
}
