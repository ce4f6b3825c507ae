#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Channel;

/// <summary>
/// Receives the host's messages: a finished rewarded video, a finished payment, and an order the host
/// delivers again. The host addresses it by its object's name, so the object survives scene loads.
/// Also the one place that hears the reset key (Delete), as it lives in every scene; what the key does
/// (a confirmation first) is the front end's, handed in through <see cref="ResetKeyPressed"/>.
/// </summary>
public sealed class RewardNode : Behaviour
{
    /// <summary>What the reset key asks for; the front end sets it as the game's code loads.</summary>
    internal static Action<Furlong.Engine.Engine>? ResetKeyPressed;

    protected override void OnBeforeFirstFrame() => Object.KeepAcrossSceneLoads();

    protected override void OnFrame()
    {
        if (Input.GetKeyDown(KeyCode.Delete)) ResetKeyPressed?.Invoke(Engine);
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
