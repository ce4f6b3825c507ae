using System.Globalization;
using System.Numerics;
using Furlong.Engine;
using Furlong.Game.Scenes;

namespace Furlong.Desktop.Host;

/// <summary>What the stand-in shows over the game.</summary>
public enum StandInOverlayKind { Video, Payment, Page }

/// <summary>A button of the stand-in's overlay; <see cref="Bounds"/> is in screen pixels, laid out on every update.</summary>
public sealed class StandInButton(string label, Action onClick)
{
    public string Label { get; } = label;
    public Action OnClick { get; } = onClick;
    public Rect Bounds { get; internal set; }
}

/// <summary>A full-screen overlay of the stand-in: a simulated video, a payment, or an information page.</summary>
public sealed class StandInOverlay(StandInOverlayKind kind, string title, string body, IReadOnlyList<StandInButton> buttons)
{
    public StandInOverlayKind Kind { get; } = kind;
    public string Title { get; } = title;
    private string _body = body;
    private string[] _lines = body.Split('\n');

    /// <summary>The text under the title; lines break at line feeds.</summary>
    public string Body
    {
        get => _body;
        internal set { _body = value; _lines = value.Split('\n'); }
    }

    /// <summary>The body split into lines, kept ready for drawing.</summary>
    public IReadOnlyList<string> BodyLines => _lines;
    public IReadOnlyList<StandInButton> Buttons { get; } = buttons;
    /// <summary>Seconds until a video earns its reward; 0 for the other kinds.</summary>
    public float SecondsLeft { get; internal set; }
    public Rect Panel { get; internal set; }
}

/// <summary>A short message at the bottom of the screen that goes away by itself.</summary>
public sealed class StandInToast(string text, float seconds)
{
    public string Text { get; } = text;
    public float SecondsLeft { get; internal set; } = seconds;
}

/// <summary>
/// A desktop stand-in for the host activity the game runs inside on a phone. It answers the game's
/// queries from the command-line settings, plays simulated rewarded videos and payments and reports
/// their success to the game as the host would (a message to the reward receiver), and shows the
/// host's pages and tips. It keeps all of its state here, free of any drawing, so it can be tested
/// headless; <see cref="HostStandInView"/> draws it.
/// </summary>
public sealed class HostStandIn : IHostActivity
{
    public const float ToastSeconds = 2.5f;

    private readonly Furlong.Engine.Engine _engine;
    private int _shownWholeSeconds = -1;

    public HostStandIn(Furlong.Engine.Engine engine, HostStandInOptions options)
    {
        _engine = engine;
        Options = options;
    }

    public HostStandInOptions Options { get; }
    public StandInOverlay? Overlay { get; private set; }
    public StandInToast? Toast { get; private set; }
    public bool NativeIconShown { get; private set; }

    /// <summary>While an overlay is up it takes every click, as the host's own screen would on a phone.</summary>
    public bool CapturesInput => Overlay is not null;

    /// <summary>
    /// Puts the stand-in behind the engine when the settings ask for it: the engine then reports that it
    /// runs inside a host, and the game's bridge calls reach <see cref="Call"/>. Call before the first scene loads.
    /// </summary>
    public static HostStandIn? Install(Furlong.Engine.Engine engine, HostStandInOptions options)
    {
        if (!options.Enabled) return null;
        var standIn = new HostStandIn(engine, options);
        engine.Host.IsAndroid = true;
        engine.Host.Activity = standIn;
        engine.Log.Write($"Host stand-in on: channel {options.Channel}, age {options.Age}, videos {(options.Videos ? "on" : "off")}, purchases {(options.Payments ? "on" : "off")}");
        return standIn;
    }

    /// <summary>
    /// Every fixed text the stand-in can show, in English as it falls back to when the string table
    /// lacks a key, for the font's glyph set (the table's own texts are in the glyph set already).
    /// </summary>
    public static IEnumerable<string> Texts => Fallbacks.Values.Append(RewardEarnedChinese).Append("0123456789");

    private const string RewardEarnedChinese = "获得奖励";

    // The stand-in's texts by string-table key, with the English each falls back to.
    private static readonly Dictionary<string, string> Fallbacks = new(StringComparer.Ordinal)
    {
        ["standin.video.title"] = "Rewarded video (simulated)",
        ["standin.video.body"] = "The reward arrives when the video ends@@Reward in {0} s",
        ["standin.close"] = "Close",
        ["standin.pay"] = "Pay",
        ["standin.cancel"] = "Cancel",
        ["standin.payment.title"] = "Payment (simulated)",
        ["standin.payment.amount"] = "Amount: {0}",
        ["standin.privacy.title"] = "Privacy policy",
        ["standin.privacy.body"] = "This desktop build keeps your progress on this computer only.@@It collects and sends no personal data.",
        ["standin.age.title"] = "Age rating",
        ["standin.age.body"] = "This game is rated for players aged {0} and over.@@Take a break after an hour of play.",
        ["standin.more.title"] = "More games",
        ["standin.more.body"] = "More games would be listed here@@by the app store.",
        ["standin.icon"] = "Host icon",
        ["standin.video.none"] = "No video is available right now",
        ["standin.pay.none"] = "Purchases are not available",
        ["standin.video.closed"] = "Video closed early: no reward",
        ["standin.reward"] = "Reward earned",
        ["standin.paid"] = "Payment done",
        ["standin.cancelled"] = "Payment cancelled",
    };

    /// <summary>
    /// A text of the stand-in in the game's language as it stores it (the host follows the store's
    /// "lang", as the game's own language-following texts do), with its English when the table lacks it.
    /// </summary>
    private string T(string key)
    {
        return HostEntry.TryText(_engine, key, GameIsChinese(), out var text) ? text : HostEntry.AsShown(Fallbacks[key]);
    }

    private string T(string key, int number) =>
        string.Format(CultureInfo.InvariantCulture, T(key), number.ToString(CultureInfo.InvariantCulture));

    /// <summary>The label under the host's small icon.</summary>
    public string IconLabel => T("standin.icon");

    // ---- the host interface ---------------------------------------------------------------------

    public object? Call(string method, params object?[] args)
    {
        switch (method)
        {
            case "getChannel": return Options.Channel;
            case "getAge": return Options.Age;
            case "getReward": return Options.Videos;
            case "getOrder": return Options.Payments;
            case "getStatus": return 0;
            case "getAdProj": return false;
            case "getPlan": return 0;
            case "openVideo": OpenVideo(); return null;
            case "pay": OpenPayment(args.Length > 0 && args[0] is int amount ? amount : 0); return null;
            case "showTip": ShowToast(args.Length > 0 ? args[0]?.ToString() ?? "" : ""); return null;
            case "clickYS": OpenPage(T("standin.privacy.title"), T("standin.privacy.body")); return null;
            case "clickAge": OpenPage(T("standin.age.title"), T("standin.age.body", Options.Age)); return null;
            case "moreGame": OpenPage(T("standin.more.title"), T("standin.more.body")); return null;
            case "exit": _engine.Quit(); return null;
            case "openNativeIcon": NativeIconShown = true; return null;
            case "closeNativeIcon": NativeIconShown = false; return null;
            case "changeState":
                _engine.Log.Write("Host stand-in: screen state " + (args.Length > 0 ? args[0] : "?"));
                return null;
            case "wuchu": return null;
            default:
                _engine.Log.Write($"Host stand-in: no host method \"{method}\"");
                return null;
        }
    }

    private void OpenVideo()
    {
        if (!Options.Videos) { ShowToast(T("standin.video.none")); return; }
        var close = new StandInButton(T("standin.close"), () =>
        {
            Overlay = null;
            ShowToast(T("standin.video.closed"));
        });
        Show(new StandInOverlay(StandInOverlayKind.Video, T("standin.video.title"), "", new[] { close })
        {
            SecondsLeft = Options.VideoSeconds,
        });
        _shownWholeSeconds = -1;
        RefreshCountdown();
    }

    private void OpenPayment(int amount)
    {
        if (!Options.Payments) { ShowToast(T("standin.pay.none")); return; }
        var pay = new StandInButton(T("standin.pay"), () =>
        {
            Overlay = null;
            ShowToast(T("standin.paid"));
            _engine.Host.PostMessage(HostEntry.RewardMessageTarget, HostEntry.PurchaseMade, "");
        });
        var cancel = new StandInButton(T("standin.cancel"), () =>
        {
            Overlay = null;
            ShowToast(T("standin.cancelled"));
        });
        Show(new StandInOverlay(StandInOverlayKind.Payment, T("standin.payment.title"), T("standin.payment.amount", amount), new[] { pay, cancel }));
    }

    private void OpenPage(string title, string body) =>
        Show(new StandInOverlay(StandInOverlayKind.Page, title, body, new[] { new StandInButton(T("standin.close"), () => Overlay = null) }));

    // A newer request replaces whatever the host was showing, as a phone's host activity does.
    private void Show(StandInOverlay overlay)
    {
        Overlay = overlay;
        Layout();
    }

    /// <summary>The game's language as it stores it: Chinese unless another language was chosen.</summary>
    private bool GameIsChinese() => HostEntry.StoredLanguageIsChinese(_engine.Store);

    private void ShowToast(string text) => Toast = new StandInToast(text, ToastSeconds);

    // ---- time and clicks -------------------------------------------------------------------------

    /// <summary>Advances the video countdown and the toast by real seconds and lays the overlay out on the engine's screen.</summary>
    public void Update(float realSeconds)
    {
        if (!(realSeconds > 0)) realSeconds = 0;
        if (Toast is { } toast)
        {
            toast.SecondsLeft -= realSeconds;
            if (toast.SecondsLeft <= 0) Toast = null;
        }

        if (Overlay is { Kind: StandInOverlayKind.Video } video)
        {
            video.SecondsLeft -= realSeconds;
            if (video.SecondsLeft <= 0)
            {
                Overlay = null;
                ShowToast(T("standin.reward"));
                _engine.Host.PostMessage(HostEntry.RewardMessageTarget, HostEntry.RewardWatched, "");
            }
            else RefreshCountdown();
        }
        Layout();
    }

    /// <summary>A click at a screen point: true when the stand-in took it (the game must not see it).</summary>
    public bool Click(Vector2 point)
    {
        if (Overlay is not { } overlay) return false;
        Layout();
        foreach (var button in overlay.Buttons)
            if (button.Bounds.Contains(point)) { button.OnClick(); break; }
        return true;
    }

    /// <summary>The screen text of the countdown; rebuilt only when the whole second changes.</summary>
    private void RefreshCountdown()
    {
        if (Overlay is not { Kind: StandInOverlayKind.Video } video) return;
        int whole = (int)MathF.Ceiling(video.SecondsLeft);
        if (whole == _shownWholeSeconds) return;
        _shownWholeSeconds = whole;
        video.Body = T("standin.video.body", whole);
    }

    private void Layout()
    {
        if (Overlay is not { } overlay) return;
        var screen = _engine.Screen;
        float k = screen.UiScale;
        float w = MathF.Min(screen.Width * 0.9f, 640 * k), h = MathF.Min(screen.Height * 0.8f, 400 * k);
        var panel = new Rect((screen.Width - w) / 2, (screen.Height - h) / 2, w, h);
        overlay.Panel = panel;
        float bw = 180 * k, bh = 56 * k, gap = 24 * k;
        int n = overlay.Buttons.Count;
        float total = n * bw + (n - 1) * gap;
        float x = panel.X + (panel.Width - total) / 2, y = panel.Bottom - bh - 28 * k;
        if (overlay.Kind == StandInOverlayKind.Video)
        {
            // A video's close button sits in its corner, as on the phone.
            overlay.Buttons[0].Bounds = new Rect(panel.Right - 140 * k - 16 * k, panel.Y + 16 * k, 140 * k, 48 * k);
            return;
        }
        foreach (var button in overlay.Buttons)
        {
            button.Bounds = new Rect(x, y, bw, bh);
            x += bw + gap;
        }
    }
}
