#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Race;

/// <summary>A marker component some race scenes carry; it has no behaviour of its own.</summary>
public sealed class samay : Behaviour
{
}
