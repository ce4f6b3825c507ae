namespace Furlong.Game.Tests.Rules;

/// <summary>
/// A headless game with a small build list: the fixture scene under test plus an empty "menu", so
/// that the ways home and the reloads can be watched.
/// </summary>
internal sealed class RulesHarness
{
    public RulesHarness(Action<GameEngine> buildFixture, Action<MemoryStore>? prepareStore = null,
        int screenWidth = 1280, int screenHeight = 720, string fixtureName = "fixture")
    {
        _game = new GameFixture(new GameFixtureOptions
        {
            ScreenSize = (screenWidth, screenHeight),
            PrepareStore = prepareStore,
            Scenes = [(fixtureName, e => { FixtureBuilds++; buildFixture(e); }), (SceneNames.Menu, _ => { })],
        }).Start(fixtureName);
    }

    private readonly GameFixture _game;
    public GameEngine Engine => _game.Engine;
    public HeadlessHost Host => _game.Host;
    public MemoryStore Store => _game.Store;
    public PlaceholderAds Ads => (PlaceholderAds)Engine.Ads;
    public int FixtureBuilds { get; private set; }
    public float TimeScale => Engine.Time.TimeScale;

    public T Find<T>(string objectName) where T : Component => _game.Find<T>(objectName);

    /// <summary>A square at (x, y) with the given side, to a thousandth of a pixel.</summary>
    public static void AssertRect(Rect rect, float x, float y, float side)
    {
        Assert.Equal(x, rect.X, 3);
        Assert.Equal(y, rect.Y, 3);
        Assert.Equal(side, rect.Width, 3);
        Assert.Equal(side, rect.Height, 3);
    }

    /// <summary>A looping sound source on a new object, playing nothing yet.</summary>
    public static SoundSource LoopingSound(GameEngine e, string name)
    {
        var s = e.CreateObject(name).AddComponent<SoundSource>();
        s.Clip = "loop";
        s.Loop = true;
        return s;
    }
}
