#pragma warning disable CS8981, IDE1006
namespace Furlong.Game.Race;

/// <summary>Waypoint marker of opponent 4.</summary>
public sealed class wp4() : WaypointMarker(4)
{
    public automove? a4;

    public override automove? Opponent { get => a4; set => a4 = value; }
}
