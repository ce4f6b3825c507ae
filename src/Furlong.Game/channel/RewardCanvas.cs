#pragma warning disable CS8981, IDE1006
using System.Collections;
using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>One canvas of reward panels: shows a panel by name with a small pop, and handles the panels' buttons.</summary>
public sealed class RewardCanvas : Behaviour
{
    public const string ContainerName = "RewardPanel";
    internal const string CannotInitialiseLine = "未找到指定对象，无法初始化";

    public SceneObject[]? rewardPanels;
    private SceneObject? rewardPanel;

    protected override void OnBeforeFirstFrame()
    {
        rewardPanel = Object.FindChild(ContainerName);
        if (rewardPanel is null) Log.Write(CannotInitialiseLine);
        else rewardPanel.SetActive(false);
        if (rewardPanels is null) { Log.Write(CannotInitialiseLine); return; }
        foreach (var panel in rewardPanels) panel?.SetActive(false);
    }

    /// <summary>Pops up the panel whose object is named <paramref name="panelName"/> and hides every other.</summary>
    public void ShowThisRewardPanel(string panelName)
    {
        if (rewardPanels is null) { Log.Write(ButtonMgr.MissingObjectLine); return; }
        foreach (var panel in rewardPanels)
        {
            if (panel is null) continue;
            if (panel.Name == panelName) StartRoutine(Appear(panel));
            else panel.SetActive(false);
        }
    }

    // Real seconds throughout, so a panel still pops up over a paused race.
    private IEnumerator Appear(SceneObject panel)
    {
        rewardPanel?.SetActive(true);
        if (!(RewardController.Instance?.isShowAni ?? true))
        {
            panel.SetActive(true);
            yield break;
        }
        var pop = PopIn.Grow(panel, interval: 0.01f, grow: 0.075f, peak: 1.2f, settle: 0.05f);
        while (pop.MoveNext()) yield return pop.Current;
    }

    public void OnCloseBtnClick(SceneObject panel)
    {
        panel.SetActive(false);
        rewardPanel?.SetActive(false);
        var bridge = Constant.instance;
        var settings = panel.GetComponent<RewardPanel>();
        if (settings is not null && settings.isChangeState) bridge?.changeState(settings.panelState);
        bridge?.closeNativeIcon();
    }

    public void OnGetRewardBtnClick(SceneObject panel) => CloseAndOfferVideo(panel, "领取奖励");

    public void OnDoubleRewardBtnClick(SceneObject panel) => CloseAndOfferVideo(panel, "领取双倍奖励");

    private void CloseAndOfferVideo(SceneObject panel, string rewardLine)
    {
        OnCloseBtnClick(panel);
        var settings = panel.GetComponent<RewardPanel>();
        var log = Log;
        Constant.instance?.openVideo(() =>
        {
            log.Write(rewardLine);
            // The panel's state when the reward arrives decides the line, not the state at the click.
            switch (settings?.panelState)
            {
                case 1: log.Write("111"); break;
                case 2: log.Write("222"); break;
            }
        });
    }
}
