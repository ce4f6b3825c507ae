namespace Furlong.Game.Tests.Frontend;

/// <summary>
/// An engine with a host bridge in every scene, small fixture scenes registered by the test, and a
/// headless host to drive them.
/// </summary>
public sealed class FrontendRig
{
    public FrontendRig(BridgeMode mode = BridgeMode.Test, string channel = "xiaomi", bool rewards = true, MemoryStore? store = null)
    {
        Channel = channel;
        Rewards = rewards;
        Game = new GameFixture(new GameFixtureOptions
        {
            Store = store ?? new SavedStore(),
            Bridge = mode,
            Activity = new RecordingHostActivity().Answer("getChannel", channel).Answer("getReward", rewards),
            GameResources = true,
        });
    }

    /// <summary>The fixture this rig presets.</summary>
    public GameFixture Game { get; }
    public BridgeMode Mode => Game.Options.Bridge;
    public string Channel { get; }
    public bool Rewards { get; }
    public MemoryStore Store => Game.Store;

    /// <summary>What the last save wrote: what a kill of the game at this moment would leave behind.</summary>
    public IReadOnlyDictionary<string, StoreValue> Saved => (Store as SavedStore)?.LastSaved ?? new Dictionary<string, StoreValue>();

    /// <summary>The int a kill at this moment would leave under <paramref name="key"/>, or 0.</summary>
    public int SavedInt(string key) => Saved.TryGetValue(key, out var v) && v.Kind == StoreValueKind.Int ? v.Int : 0;
    public GameEngine Engine => Game.Engine;
    public HeadlessHost Host => Game.Host;
    public RecordingHostActivity Activity => Game.Activity;
    public IReadOnlyList<string> Log => Engine.Log.Lines;
    public PlaceholderAds Ads => (PlaceholderAds)Engine.Ads;

    /// <summary>Registers a scene whose builder first puts the host bridge in it.</summary>
    public FrontendRig Scene(string name, Action<GameEngine>? build = null)
    {
        Game.Scene(name, e =>
        {
            var c = Game.AddBridge(e);
            c.sChannel = Channel;
            c.bReward = Rewards;
            build?.Invoke(e);
        });
        return this;
    }

    public FrontendRig Start(string? first = null, bool hook = true)
    {
        Game.Start(first, hook);
        return this;
    }

    /// <summary>The host reports that the video earned its reward.</summary>
    public void RewardVideo()
    {
        Engine.Host.PostMessage(ChannelObjects.RewardNodeName, "RewardSuccess", "");
        Host.Step();
    }

    public int LogCount(string line) => Engine.Log.Count(line);

    /// <summary>A screen picture at a viewport point, with a size in layout pixels.</summary>
    public static ScreenPicture Picture(GameEngine e, string name, float x, float y, SceneObject? parent = null, float size = 60)
    {
        var o = e.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        var p = o.AddComponent<ScreenPicture>();
        p.Inset = new Rect(-size / 2, -size / 2, size, size);
        p.Picture = new Picture(name);
        return p;
    }

    /// <summary>Pointer down on a screen point for one frame, then up for one frame.</summary>
    public void TapAt(Vector2 point) => Host.Click(point);

    public void Tap(ScreenPicture picture) => Host.Click(picture.ScreenRect.Centre);
}

/// <summary>A store in memory that keeps a copy of what each save wrote.</summary>
public sealed class SavedStore : MemoryStore
{
    public IReadOnlyDictionary<string, StoreValue> LastSaved { get; private set; } = new Dictionary<string, StoreValue>();

    public override void Save()
    {
        base.Save();
        LastSaved = Snapshot();
    }
}
