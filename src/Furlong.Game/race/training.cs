#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Race;

/// <summary>Starts a training run: the race-running flag is set one second after the scene starts.</summary>
public sealed class training : Behaviour
{
    protected override void OnCreated() => Invoke(nameof(fun), 1f);

    public void fun() => StoreKeys.Start.WriteAndSave(Store, 1);
}
