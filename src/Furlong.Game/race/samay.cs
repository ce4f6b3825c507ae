#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>
/// A component with no behaviour: a scene may carry it and nothing happens. None of the scenes the game
/// builds carries it today; it stays as one of the game's named components, so a scene that adds it loads.
/// </summary>
public sealed class samay : Behaviour
{
}
