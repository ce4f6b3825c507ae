namespace Furlong.Engine;

public enum AdCorner { TopLeft, TopRight, BottomLeft, BottomRight }

/// <summary>A banner advert created through <see cref="IAds.CreateBanner"/>.</summary>
public interface IBanner
{
    bool IsLoaded { get; }
    bool IsOnScreen { get; }
    AdCorner Corner { get; }
    void Show();
    void Hide();
}

/// <summary>The advertising plug-in's surface as the game uses it. Nothing it does blocks the game.</summary>
public interface IAds
{
    bool IsInitialised { get; }
    void Initialise();
    /// <summary>Creates the one banner of the standard size at the given corner (replacing an earlier one).</summary>
    IBanner CreateBanner(AdCorner corner);
    void LoadInterstitial();
    void ShowInterstitial();
}

/// <summary>
/// A stand-in plug-in with placeholder adverts: it records every request, keeps a banner that loads
/// at once, and opens an interstitial placeholder (if one was loaded) that closes by itself after
/// <see cref="InterstitialSeconds"/> real seconds or when <see cref="CloseInterstitial"/> is called.
/// Hosts draw <see cref="Banner"/> and <see cref="InterstitialOpen"/>.
/// </summary>
public sealed class PlaceholderAds : IAds
{
    private sealed class PlaceholderBanner(AdCorner corner) : IBanner
    {
        public bool IsLoaded => true;
        public bool IsOnScreen { get; private set; }
        public AdCorner Corner { get; } = corner;
        public int ShowCount { get; private set; }
        public int HideCount { get; private set; }
        public void Show() { IsOnScreen = true; ShowCount++; }
        public void Hide() { IsOnScreen = false; HideCount++; }
    }

    private readonly GameTime _time;
    private PlaceholderBanner? _banner;
    private double _interstitialClosesAt;

    public PlaceholderAds(GameTime time) => _time = time;

    public float InterstitialSeconds { get; set; } = 4f;
    public bool IsInitialised { get; private set; }
    public int InitialiseCount { get; private set; }
    public int BannerCreateCount { get; private set; }
    public int InterstitialLoadCount { get; private set; }
    public int InterstitialShowCount { get; private set; }
    public bool InterstitialReady { get; private set; }
    public bool InterstitialOpen { get; private set; }
    public float InterstitialSecondsLeft => InterstitialOpen ? (float)Math.Max(0, _interstitialClosesAt - _time.RealTimeExact) : 0;

    public IBanner? Banner => _banner;
    public int BannerHideCount => _banner?.HideCount ?? 0;

    public void Initialise() { IsInitialised = true; InitialiseCount++; }

    public IBanner CreateBanner(AdCorner corner)
    {
        BannerCreateCount++;
        _banner?.Hide();
        _banner = new PlaceholderBanner(corner);
        return _banner;
    }

    public void LoadInterstitial() { InterstitialLoadCount++; InterstitialReady = true; }

    public void ShowInterstitial()
    {
        InterstitialShowCount++;
        if (!InterstitialReady) return;
        InterstitialReady = false;
        InterstitialOpen = true;
        _interstitialClosesAt = _time.RealTimeExact + InterstitialSeconds;
    }

    public void CloseInterstitial() => InterstitialOpen = false;

    /// <summary>Called by the engine every frame to let the placeholder close itself.</summary>
    internal void Tick()
    {
        if (InterstitialOpen && _time.RealTimeExact >= _interstitialClosesAt) InterstitialOpen = false;
    }
}
