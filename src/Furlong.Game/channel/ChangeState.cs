#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>Tells the host which screen shows: sends <see cref="Num"/> every time its object becomes active.</summary>
public sealed class ChangeState : Behaviour
{
    public int Num = 0;

    protected override void OnEnabled()
    {
        var bridge = Constant.instance;
        if (bridge is null) Log.Write($"No host bridge: screen state {Num} was not sent");
        else bridge.changeState(Num);
    }
}
