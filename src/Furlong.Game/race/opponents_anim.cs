#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>Keeps the listed animations on their default clips while the race runs.</summary>
public sealed class opponents_anim : Behaviour
{
    public ClipAnimation[] anim = Array.Empty<ClipAnimation>();

    protected override void OnFrame()
    {
        if (StoreKeys.Start.Read(Store) != 1) return;
        foreach (var an in anim) an?.Play();
    }
}
