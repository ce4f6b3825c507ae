using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Channel;

namespace Furlong.Game.Frontend;

/// <summary>
/// The menu's always-reachable extras beside the panels: the help page, the numbered levels and the
/// gift offer, which asks the reward popups to show their gift panel.
/// </summary>
public sealed class MenuLinks : Behaviour
{
    public ScreenPicture? helpButton;
    public string helpScene = "";
    public ScreenPicture? levelsButton;
    public string levelsScene = "";
    public ScreenPicture? giftButton;
    public ScreenPicture? settingsButton;
    /// <summary>The reward panel the gift opens, and the screen state reported when none can show.</summary>
    public string giftPanel = "";
    public int giftState = 3;
    /// <summary>The menu, whose banner is taken down on the way into a race.</summary>
    public cameracontrol? menu;

    protected override void OnBeforeFirstFrame() => Pressables.Mark(helpButton, levelsButton, giftButton, settingsButton);

    protected override void OnFrame()
    {
        if (!RewardCover.TapReachesScreen(this)) return;
        Vector2 p = Input.PointerPosition;
        if (Hit(helpButton, p)) Scenes.Load(helpScene);
        else if (Hit(levelsButton, p))
        {
            menu?.banner?.Hide();
            Scenes.Load(levelsScene);
        }
        else if (Hit(settingsButton, p)) SettingsVisit.Open(Engine);
        else if (Hit(giftButton, p))
        {
            if (RewardController.Instance is { } rewards) rewards.ChangeThePanelState(giftState, giftPanel);
            else Constant.instance?.changeState(giftState);
        }
    }

    private static bool Hit(ScreenPicture? picture, Vector2 p) => picture is not null && picture.IsShown && picture.HitTest(p);
}
