/*
 * Wraps a game whose scene, "fixture", is built by the caller's delegate. The constructor also
 * starts it, so the engine, host and store can be used as soon as the object exists.
 */
namespace Furlong.Game.Tests.Race;

/// <summary>A one-scene game for behaviour tests: its own store, one physics step per frame.</summary>
internal sealed class SceneHarness
{
    private readonly GameFixture _game;

    public SceneHarness(Action<GameEngine> build, Action<MemoryStore>? store = null)
    {
        _game = new GameFixture(new GameFixtureOptions { FrameSeconds = 0.02f, PrepareStore = store, Scenes = [("fixture", build)] })
            .Start("fixture");
    }

    public GameEngine Engine => _game.Engine;
    public HeadlessHost Host => _game.Host;
    public MemoryStore Store => _game.Store;

    public static ScreenPicture Picture(GameEngine e, string name, float x, float y, float size = 100)
    {
        var obj = e.CreateObject(name);
        obj.Transform.Position = new System.Numerics.Vector3(x, y, 0);
        var p = obj.AddComponent<ScreenPicture>();
        // Centres the picture on its object: size 100 gives a square from -50 to 50.
        p.Inset = new Rect(-size / 2, -size / 2, size, size);
        return p;
    }
}
