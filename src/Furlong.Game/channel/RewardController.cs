#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>
/// The reward popups' owner: one object for the whole run, with a portrait and a landscape canvas of
/// panels. Showing a panel through it also asks the host for its native icon; when rewards are off it
/// only reports the screen state to the host.
/// </summary>
public sealed class RewardController : Behaviour
{
    public const string PortraitCanvasName = "RewardCanvas_Portrait";
    public const string LandscapeCanvasName = "RewardCanvas_Landscape";
    internal const string MissingCanvasLine = "未找到指定 Canvas ";

    /// <summary>The controller of this run; the latest one created.</summary>
    public static RewardController? Instance
    {
        get => ChannelRun.Current?.Rewards;
        private set { if (value is not null) ChannelRun.For(value.Engine).Rewards = value; }
    }

    public bool isPortrait = true;
    public bool isShowAni = true;
    public bool isDelayShows = true;
    public bool isReward = false;
    public RewardCanvas? currentCanvas;

    protected override void OnCreated()
    {
        Instance = this;
        Object.KeepAcrossSceneLoads();
    }

    protected override void OnBeforeFirstFrame()
    {
        var portrait = Object.FindChild(PortraitCanvasName);
        var landscape = Object.FindChild(LandscapeCanvasName);
        if (portrait is null || landscape is null) Log.Write(MissingCanvasLine);
        else
        {
            portrait.SetActive(isPortrait);
            landscape.SetActive(!isPortrait);
            currentCanvas = (isPortrait ? portrait : landscape).GetComponent<RewardCanvas>();
        }
        var bridge = Constant.instance;
        if (bridge is null) Log.Write("No host bridge: reward popups stay off");
        isReward = bridge?.getReward() ?? false;
    }

    /// <summary>Shows the panel named <paramref name="rewardPanel"/>, or, when rewards are off or none is named, only reports <paramref name="state"/> to the host.</summary>
    public void ChangeThePanelState(int state, string? rewardPanel)
    {
        var bridge = Constant.instance;
        if (bridge is null) { Log.Write($"No host bridge: screen state {state} was not sent"); return; }
        if (!isReward || rewardPanel is null) { bridge.changeState(state); return; }
        if (state == 1 && bridge.getChannel() == "vivo") { bridge.changeState(1); return; }
        if (currentCanvas is null) { Log.Write(MissingCanvasLine); return; }
        currentCanvas.ShowThisRewardPanel(rewardPanel);
        bridge.openNativeIcon();
    }
}
