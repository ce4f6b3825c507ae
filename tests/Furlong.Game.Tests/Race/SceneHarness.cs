using Furlong.Engine;
using Furlong.Engine.Headless;

namespace Furlong.Game.Tests.Race;

/// <summary>A one-scene game for behaviour tests: its own store, one physics step per frame.</summary>
internal sealed class SceneHarness
{
    public Furlong.Engine.Engine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryStore Store { get; } = new();

    public SceneHarness(Action<Furlong.Engine.Engine> build, Action<MemoryStore>? store = null)
    {
        store?.Invoke(Store);
        Engine = new Furlong.Engine.Engine(new EngineOptions { Store = Store, CatchBehaviourErrors = false });
        Engine.Scenes.Register("fixture", build);
        Engine.Start("fixture", runStartupHook: false);
        Host = new HeadlessHost(Engine, 0.02f);
    }

    public static ScreenPicture Picture(Furlong.Engine.Engine e, string name, float x, float y, float size = 100)
    {
        var obj = e.CreateObject(name);
        obj.Transform.Position = new System.Numerics.Vector3(x, y, 0);
        var p = obj.AddComponent<ScreenPicture>();
        p.Inset = new Rect(-size / 2, -size / 2, size, size);
        return p;
    }
}
