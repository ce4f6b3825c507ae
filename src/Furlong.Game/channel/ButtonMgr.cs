#pragma warning disable CS8981, IDE1006
using Furlong.Engine;
using Furlong.Game.State;

namespace Furlong.Game.Channel;

/// <summary>
/// A button that is there or not depending on the distribution channel and the host's answers, decided
/// once per scene load, before its first frame. Its click handlers forward to the host, switch the
/// language or wipe the saved game.
/// </summary>
public sealed class ButtonMgr : Behaviour
{
    public const string AgePicturePath = "My/Textrues/";
    internal const string MissingObjectLine = "未找到指定对象，请添加后再试";

    public BTN name;

    private Action? _rewardLogged;
    private Action? _purchaseLogged;

    protected override void OnBeforeFirstFrame()
    {
        Object.SetActive(false);
        var bridge = Constant.instance;
        if (bridge is null)
        {
            Log.Write($"No host bridge: the {name} button stays hidden");
            return;
        }
        if (ShouldShow(bridge)) Object.SetActive(true);
    }

    // The channel code is asked afresh for every comparison, in the order the rule names the codes.
    private bool ShouldShow(Constant c)
    {
        switch (name)
        {
            case BTN.REWARD: return c.getReward();
            case BTN.ORDER: return c.getOrder();
            case BTN.MOREGAME: return c.getChannel() == "oppo";
            case BTN.YINSI: return c.getChannel() != "none" && c.getChannel() != "overseas";
            case BTN.KEFU: return c.getChannel() == "oppo" || c.getChannel() == "vivo" || c.getChannel() == "hwedu";
            case BTN.EXIT: return true;
            case BTN.AGE:
                if (c.getChannel() == "overseas") return false;
                ShowAgeNotice(c.getAge());
                return true;
            case BTN.LANG: return c.getChannel() == "hw";
            case BTN.AgeBt:
                if (!(c.getChannel() == "hwiaa" || c.getChannel() == "hw")) return false;
                int age = c.getAge();
                if (age == 18) return false;
                SetAgePicture(GetComponent<UiImage>(), age);
                return true;
            case BTN.Clean: return c.getChannel() == "hwiaa" || c.getChannel() == "hw";
            case BTN.overseas: return c.getChannel() == "overseas";
            default: return false;
        }
    }

    // Adults see the text child; younger ratings see the picture of their age.
    private void ShowAgeNotice(int age)
    {
        var img = Object.FindChild("img");
        if (age > 17)
        {
            if (img is null) Log.Write(MissingObjectLine);
            img?.SetActive(false);
            return;
        }
        var text = Object.FindChild("Text");
        if (text is null || img is null) Log.Write(MissingObjectLine);
        text?.SetActive(false);
        SetAgePicture(img?.GetComponent<UiImage>(), age);
    }

    private void SetAgePicture(UiImage? image, int age)
    {
        if (image is null) { Log.Write(MissingObjectLine); return; }
        var picture = Resources.LoadPicture(AgePicturePath + age);
        if (picture is null) Log.Write($"No age picture for {age}: the button keeps its own picture");
        else image.OverridePicture = picture;
    }

    // ---- click handlers --------------------------------------------------------------------------

    public void clickReward()
    {
        _rewardLogged ??= () => Log.Write("激励回调成功");
        Bridge()?.openVideo(_rewardLogged);
    }

    public void clickBuy()
    {
        _purchaseLogged ??= () => Log.Write("计费回调成功");
        Bridge()?.pay(0, _purchaseLogged);
    }

    public void more() => Bridge()?.moreGame();
    public void clickYS() => Bridge()?.clickYS();
    public void exit() => Bridge()?.exit();
    public void ClickAge() => Bridge()?.clickAge();

    /// <summary>Switches between Chinese and English (anything but Chinese switches to Chinese).</summary>
    public void changeLang()
    {
        var next = StoreKeys.Language.Read(Store) == LocalizationManager.chinese ? LocalizationManager.english : LocalizationManager.chinese;
        StoreKeys.Language.Write(Store, next);
        LocalizationManager.GetInstance.setLang(next);
    }

    /// <summary>Wipes every saved value and starts over in Chinese.</summary>
    public void Clean() => CleanStore(Store);

    /// <summary>The clear-data button's rule: wipe every saved value and start over in Chinese.</summary>
    public static void CleanStore(IStore store)
    {
        store.DeleteAll();
        StoreKeys.Language.Write(store, LocalizationManager.chinese);
        LocalizationManager.GetInstance.setLang(LocalizationManager.chinese);
    }

    /// <summary>The handler a button of this kind calls, or null for the kinds without one.</summary>
    public Action? HandlerFor(BTN kind) => kind switch
    {
        BTN.REWARD => clickReward,
        BTN.ORDER => clickBuy,
        BTN.MOREGAME => more,
        BTN.YINSI => clickYS,
        BTN.EXIT => exit,
        BTN.AGE or BTN.AgeBt => ClickAge,
        BTN.LANG => changeLang,
        BTN.Clean => Clean,
        _ => null,
    };

    private Constant? Bridge()
    {
        var bridge = Constant.instance;
        if (bridge is null) Log.Write($"No host bridge: the {name} button does nothing");
        return bridge;
    }
}
