using Furlong.Engine;
using Furlong.Engine.Headless;
using Furlong.Game.Channel;

namespace Furlong.Testing;

/// <summary>
/// A headless game for tests: an engine on a store in memory, driven by a headless host, put together
/// from <see cref="GameFixtureOptions"/>. The test projects' harnesses are presets of it.
/// </summary>
public sealed class GameFixture
{
    public GameFixture(GameFixtureOptions? options = null)
    {
        Options = options ?? new GameFixtureOptions();
        Store = Options.Store ?? new MemoryStore();
        Options.PrepareStore?.Invoke(Store);
        Engine = new Furlong.Engine.Engine(new EngineOptions { Store = Store, CatchBehaviourErrors = Options.CatchErrors, Seed = Options.Seed });
        if (Options.ScreenSize is var (width, height)) Engine.Screen.SetSize(width, height);
        Activity = Options.Activity ?? new RecordingHostActivity();
        if (Options.Bridge == BridgeMode.Device)
        {
            Engine.Host.IsAndroid = true;
            Engine.Host.Activity = Activity;
        }
        if (Options.GameResources) GameResources.Install(Engine);
        Options.PrepareEngine?.Invoke(Engine);
        if (Options.GameScenes) Furlong.Game.Scenes.GameScenes.Register(Engine);
        foreach (var (name, build) in Options.Scenes) Engine.Scenes.Register(name, build);
        Host = new HeadlessHost(Engine, Options.FrameSeconds);
    }

    public GameFixtureOptions Options { get; }
    public Furlong.Engine.Engine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryStore Store { get; }
    /// <summary>The host activity; behind the engine only in <see cref="BridgeMode.Device"/>.</summary>
    public RecordingHostActivity Activity { get; }
    public Log Log => Engine.Log;

    /// <summary>Registers one more scene.</summary>
    public GameFixture Scene(string name, Action<Furlong.Engine.Engine> build)
    {
        Engine.Scenes.Register(name, build);
        return this;
    }

    /// <summary>Loads the first scene (or the named one); the start-up hook runs only when asked.</summary>
    public GameFixture Start(string? firstScene = null, bool startupHook = false)
    {
        Engine.Start(firstScene, startupHook);
        return this;
    }

    /// <summary>Puts the channel services (bridge, reward node, reward popups) into the scene being built, the bridge in this fixture's mode.</summary>
    public Constant AddBridge(Furlong.Engine.Engine engine)
    {
        var bridge = ChannelObjects.AddServices(engine);
        bridge.isTest = Options.Bridge == BridgeMode.Test;
        return bridge;
    }

    /// <summary>The object named <paramref name="name"/>, active or not; fails when there is none.</summary>
    public SceneObject Object(string name) =>
        Engine.FindObjectIncludingInactive(name) ?? throw new InvalidOperationException($"no object '{name}'");

    /// <summary>The <typeparamref name="T"/> on the object named <paramref name="objectName"/>; fails when there is none.</summary>
    public T Find<T>(string objectName) where T : Component =>
        Object(objectName).GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} on '{objectName}'");
}
