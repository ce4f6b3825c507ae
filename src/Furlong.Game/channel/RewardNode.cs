#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Channel;

/// <summary>
/// Receives the host's messages: a finished rewarded video, a finished payment, and an order the host
/// delivers again. The host addresses it by its object's name, so the object survives scene loads.
/// Also the one place that hears the reset key (Delete): it asks for a confirmation first.
/// </summary>
public sealed class RewardNode : Behaviour
{
    protected override void OnBeforeFirstFrame() => Object.KeepAcrossSceneLoads();

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.Delete)) Frontend.ProgressReset.Request(Engine);
    }

    public void RewardSuccess(string ignored)
    {
        Log.Write("RewardSuccess");
        Bridge()?.rewardEvent?.Invoke();
    }

    public void buySuccess(string ignored)
    {
        Log.Write("buySuccess");
        Bridge()?.orderEvent?.Invoke();
    }

    public void budan(string sNum)
    {
        Log.Write("budan" + sNum);
        // A delivered order is something the player paid for: save it at once rather than at quit.
        StoreKeys.Redelivered(sNum).WriteAndSave(Store, 1);
    }

    private Constant? Bridge()
    {
        var bridge = Constant.instance;
        if (bridge is null) Log.Write("No host bridge in this scene: nothing was waiting for the host's answer");
        return bridge;
    }
}
