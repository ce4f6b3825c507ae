#pragma warning disable CS8981, IDE1006
using System.Collections;
using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>One reward panel: its screen state for the host, and a close button that appears after a delay.</summary>
public sealed class RewardPanel : Behaviour
{
    public const string CloseButtonName = "CloseBtn";

    public int panelState = 1;
    public bool isChangeState = true;
    public SceneObject? closeBtn;
    public float delayTime = 3.0f;

    protected override void OnEnabled()
    {
        closeBtn ??= Object.FindChild(CloseButtonName);
        if (closeBtn is null) { Log.Write(ButtonMgr.MissingObjectLine); return; }
        StartRoutine(ShowCloseButton(closeBtn));
    }

    // Real seconds, like the panel's own pop: the player must wait a moment before closing the offer.
    private IEnumerator ShowCloseButton(SceneObject button)
    {
        button.SetActive(false);
        var controller = RewardController.Instance;
        if (controller?.isDelayShows ?? true) yield return Wait.RealSeconds(delayTime);
        if (!(controller?.isShowAni ?? true))
        {
            button.SetActive(true);
            yield break;
        }
        var pop = PopIn.Grow(button, interval: 0.005f, grow: 0.1f, peak: 1.0f);
        while (pop.MoveNext()) yield return pop.Current;
    }
}
