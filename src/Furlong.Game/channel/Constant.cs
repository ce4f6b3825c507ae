#pragma warning disable CS8981, IDE1006
using Furlong.Engine;

namespace Furlong.Game.Channel;

/// <summary>
/// The bridge to the host activity: every query and command the game sends to the app store's host
/// goes through <see cref="instance"/>. In test mode it answers by itself; on a host ("on Android") it
/// calls the host's method of the same name and caches the answer; elsewhere it answers from the cache.
/// A finished video or payment comes back later as a message to <see cref="RewardNode"/>.
/// </summary>
public sealed class Constant : Behaviour
{
    /// <summary>The registered bridge of this run; replaced only once the object it sits on is gone.</summary>
    public static Constant? instance
    {
        get => ChannelRun.Current?.Bridge;
        internal set { if (value is not null) ChannelRun.For(value.Engine).Bridge = value; }
    }

    /// <summary>
    /// True when a host stands behind this run's bridge (its test mode is clear). Only then are there
    /// videos, payments, an age rating and adverts to offer; without one the game answers itself.
    /// </summary>
    public static bool HostPresent => instance is { isTest: false };

    /// <summary>The registered bridge of <paramref name="engine"/>'s run, for code that names its engine.</summary>
    public static Constant? Of(Furlong.Engine.Engine engine) => ChannelRun.For(engine).Bridge;

    /// <summary>
    /// <see cref="HostPresent"/> for a scene builder: a bridge registers only once its scene is built, so
    /// the bridge already put into the scene being built answers, or else the run's.
    /// </summary>
    public static bool HostPresentFor(Furlong.Engine.Engine engine)
    {
        var bridges = engine.FindAll<Constant>(includeInactive: true);
        var bridge = bridges.Count > 0 ? bridges[^1] : instance;
        return bridge is { isTest: false };
    }

    public bool isTest = true;
    public int nStatus = 0;
    public bool bAdProj = true;
    public bool bReward = true;
    public bool bOrder = false;
    public int nPlan = 0;
    public string sChannel = "xiaomi";
    public int nAge = 8;
    public CallbackList? rewardEvent;
    public CallbackList? orderEvent;

    private enum Mode { Test, Android, Other }

    private Mode Current => isTest ? Mode.Test : Host.IsAndroid ? Mode.Android : Mode.Other;

    protected override void OnCreated()
    {
        Log.Write("Constant Start");
        var run = ChannelRun.For(Engine);
        if (run.Bridge is null || run.Bridge.Object.IsDestroyed) run.Bridge = this;
        rewardEvent ??= new CallbackList();
        orderEvent ??= new CallbackList();
    }

    /// <summary>The host activity, looked up afresh for every call; null when no host stands behind the bridge.</summary>
    public IHostActivity? getAndroidJo() => Host.Activity;

    /// <summary>Calls the host's void method <paramref name="name"/> with no arguments.</summary>
    public void androidJni(string name) => CallHost(name);

    // ---- queries ------------------------------------------------------------------------------------

    public int getStatus()
    {
        Log.Write("getStatus" + nStatus);
        return Current switch { Mode.Test => 0, Mode.Android => AskInt("getStatus", ref nStatus), _ => nStatus };
    }

    public bool getAdProj()
    {
        Log.Write("getAdProj" + bAdProj);
        return Current switch { Mode.Test => false, Mode.Android => AskBool("getAdProj", ref bAdProj), _ => bAdProj };
    }

    public bool getReward()
    {
        Log.Write("getReward：" + bReward);
        return Current switch { Mode.Test => false, Mode.Android => AskBool("getReward", ref bReward), _ => bReward };
    }

    public bool getOrder()
    {
        Log.Write("getOrder：" + bOrder);
        return Current switch { Mode.Test => false, Mode.Android => AskBool("getOrder", ref bOrder), _ => bOrder };
    }

    public string getChannel()
    {
        Log.Write("getChannel：" + sChannel);
        return Current switch { Mode.Test => "none", Mode.Android => AskString("getChannel", ref sChannel), _ => sChannel };
    }

    public int getAge()
    {
        Log.Write("getAge：" + nAge);
        return Current switch { Mode.Test => 18, Mode.Android => AskInt("getAge", ref nAge), _ => nAge };
    }

    public int getPlan()
    {
        Log.Write("getPlan" + nPlan);
        return Current switch { Mode.Test => 0, Mode.Android => AskInt("getPlan", ref nPlan), _ => nPlan };
    }

    // ---- commands -----------------------------------------------------------------------------------

    public void exit()
    {
        Log.Write("exit");
        if (isTest) Engine.Quit();
        else if (Host.IsAndroid) androidJni("exit");
    }

    public void moreGame()
    {
        Log.Write("moreGame");
        if (Current == Mode.Android) androidJni("moreGame");
    }

    public void clickYS()
    {
        if (isTest) return;
        Log.Write("clickYS");
        if (Host.IsAndroid) androidJni("clickYS");
    }

    public void clickAge()
    {
        Log.Write("clickAge");
        if (Current == Mode.Android) androidJni("clickAge");
    }

    public void changeState(int num)
    {
        Log.Write("changeState" + num);
        if (Current == Mode.Android) CallHost("changeState", num);
    }

    public void showTip(string s)
    {
        if (isTest) return;
        Log.Write("showTip：" + s);
        if (Host.IsAndroid) CallHost("showTip", s);
    }

    public void wuchu() => QuietCommand("wuchu");
    public void openNativeIcon() => QuietCommand("openNativeIcon");
    public void closeNativeIcon() => QuietCommand("closeNativeIcon");

    /// <summary>
    /// Asks the host for a rewarded video. Only this call's callback waits for the reward: it runs when the
    /// host reports "RewardSuccess" (at once in test mode and off a host), and again on every later report
    /// until the next request replaces it.
    /// </summary>
    public void openVideo(Action callback)
    {
        var closure = new CallbackClosure(callback);
        Log.Write("openVideo");
        rewardEvent ??= new CallbackList();
        rewardEvent.RemoveAllListeners();
        rewardEvent.AddListener(closure.Run);
        if (Current != Mode.Android) { rewardEvent.Invoke(); return; }
        androidJni("openVideo");
    }

    /// <summary>Asks the host for a payment of <paramref name="num"/>; the callback waits for "buySuccess" like a video's.</summary>
    public void pay(int num, Action callback)
    {
        var closure = new CallbackClosure(callback);
        Log.Write("pay" + num);
        orderEvent ??= new CallbackList();
        orderEvent.RemoveAllListeners();
        orderEvent.AddListener(closure.Run);
        if (Current != Mode.Android) { orderEvent.Invoke(); return; }
        CallHost("pay", num);
    }

    // ---- the host calls -------------------------------------------------------------------------------

    private void QuietCommand(string name)
    {
        if (isTest) return;
        Log.Write(name);
        if (Host.IsAndroid) androidJni(name);
    }

    private object? CallHost(string method, params object?[] args)
    {
        var jo = getAndroidJo();
        if (jo is null)
        {
            Log.Write($"Host activity missing: \"{method}\" was not sent");
            return null;
        }
        return jo.Call(method, args);
    }

    // A failed query (no host, or an answer of the wrong kind) stores nothing and returns the cached value.
    private int AskInt(string method, ref int cache)
    {
        var answer = CallHost(method);
        if (answer is int value) return cache = value;
        ReportOddAnswer(method, answer, "an int");
        return cache;
    }

    private bool AskBool(string method, ref bool cache)
    {
        var answer = CallHost(method);
        if (answer is bool value) return cache = value;
        ReportOddAnswer(method, answer, "a boolean");
        return cache;
    }

    private string AskString(string method, ref string cache)
    {
        var answer = CallHost(method);
        if (answer is string value) return cache = value;
        ReportOddAnswer(method, answer, "a text");
        return cache;
    }

    private void ReportOddAnswer(string method, object? answer, string expected)
    {
        if (answer is null && getAndroidJo() is null) return; // already reported as a missing host
        Log.Write($"Host answer to \"{method}\" was {(answer is null ? "nothing" : answer.GetType().Name)}, not {expected}; the last known value stays");
    }
}
