#pragma warning disable CS8981, IDE1006
namespace Furlong.Game.Race;

/// <summary>Waypoint marker of opponent 1.</summary>
public sealed class wp1() : WaypointMarker(1)
{
    public automove? a1;

    public override automove? Opponent { get => a1; set => a1 = value; }
}
