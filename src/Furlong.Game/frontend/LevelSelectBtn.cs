using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.State;

namespace Furlong.Game.Frontend;

/// <summary>
/// One button of the numbered-level screen. Level 1 is always open; each later level opens for one
/// rewarded video once the level before it is open. A tap on an open level starts it.
/// </summary>
public sealed class LevelSelectBtn : Behaviour
{
    /// <summary>The level number, 1 for the first level; also the name of the level's scene.</summary>
    public int levelName;
    /// <summary>Shown while the level is locked; the child "Lock" when not set.</summary>
    public SceneObject? lockImg;
    /// <summary>Shows the level number; the text of the child "Num" when not set.</summary>
    public UiText? buttonNum;

    protected override void OnBeforeFirstFrame()
    {
        lockImg ??= Object.FindChild("Lock");
        buttonNum ??= Object.FindChild("Num")?.GetComponent<UiText>();
        if (buttonNum is not null) buttonNum.Text = levelName.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (levelName == 1)
        {
            lockImg?.SetActive(false);
            if (HighestOpen() == 0) StoreKeys.UnlockLevel.Write(Store, 1);
        }
        Object.GetComponent<UiButton>()?.AddListener(LoadSelectScene);
    }

    protected override void OnPhysicsStep()
    {
        // The overlay follows the store within one physics step, whoever changed it.
        if (lockImg is null) return;
        if (HighestOpen() < levelName && !lockImg.ActiveSelf)
        {
            lockImg.SetActive(true);
            return;
        }
        if (HighestOpen() >= levelName && lockImg.ActiveSelf) lockImg.SetActive(false);
    }

    /// <summary>The button's click: start the level, offer its video, or say why not.</summary>
    public void LoadSelectScene()
    {
        if (HighestOpen() >= levelName)
        {
            Scenes.Load(levelName.ToString(System.Globalization.CultureInfo.InvariantCulture));
            StoreKeys.CurrentLevel.Write(Store, levelName);
            return;
        }
        var bridge = Constant.instance;
        if (!(RewardController.Instance?.isReward ?? false))
        {
            bridge?.showTip(Chinese() ? "关卡还未解锁" : "Levels have not been unlocked");
            return;
        }
        if (levelName == HighestOpen() + 1)
        {
            bridge?.openVideo(LevelEarned);
            return;
        }
        bridge?.showTip(Chinese() ? "请先解锁之前的关卡" : "Please unlock the previous level first");
    }

    private void LevelEarned()
    {
        Log.Write("解锁新关卡");
        StoreKeys.UnlockLevel.WriteAndSave(Store, levelName); // earned by a video: kept through a crash
    }

    // Without a host there are no videos to earn levels with: all are open, and nothing is written, so a
    // later run inside a host still shows its locks.
    private int HighestOpen() => Constant.HostPresent ? StoreKeys.UnlockLevel.Read(Store, 1) : int.MaxValue;

    private static bool Chinese() => LocalizationManager.GetInstance.language == "zh";
}
