#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>The start gun: fires once when the race starts (its object's first sound source).</summary>
public sealed class gunshot : Behaviour
{
    public int i;

    private SoundSource? _shot;

    protected override void OnCreated() => _shot = Object.GetComponent<SoundSource>();

    protected override void OnFrame()
    {
        if (StoreKeys.Sound.Read(Store) != 0 || i != 0 || StoreKeys.Start.Read(Store) != 1) return;
        _shot?.Play();
        i = 1;
    }
}
