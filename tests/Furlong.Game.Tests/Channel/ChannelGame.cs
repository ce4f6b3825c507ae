using Furlong.Engine;
using Furlong.Engine.Headless;
using Furlong.Game.Channel;

namespace Furlong.Game.Tests.Channel;

/// <summary>
/// One game run for the channel tests: a scene built by the test, the game's resources, an in-memory
/// store, and, when asked, a recording host behind the bridge ("on Android", test mode off).
/// </summary>
internal sealed class ChannelGame
{
    public const string FirstScene = "first";
    public const string SecondScene = "second";

    public Furlong.Engine.Engine Engine { get; }
    public HeadlessHost Host { get; }
    public MemoryStore Store { get; }
    public RecordingHostActivity Activity { get; }

    private ChannelGame(Furlong.Engine.Engine engine, MemoryStore store, RecordingHostActivity activity)
    {
        Engine = engine;
        Store = store;
        Activity = activity;
        Host = new HeadlessHost(engine);
    }

    public Log Log => Engine.Log;
    public Constant Bridge => Constant.instance ?? throw new InvalidOperationException("no host bridge");

    /// <summary>
    /// Starts a game on <paramref name="build"/>. <paramref name="onAndroid"/> puts the recording host
    /// behind the engine and builds the bridge with test mode off; <paramref name="isTest"/> overrides it.
    /// </summary>
    public static ChannelGame Start(Action<Furlong.Engine.Engine> build, bool onAndroid = false, bool? isTest = null,
        RecordingHostActivity? activity = null, MemoryStore? store = null, Action<Furlong.Engine.Engine>? secondScene = null,
        Action<Furlong.Engine.Engine>? beforeStart = null)
    {
        store ??= new MemoryStore();
        activity ??= new RecordingHostActivity();
        var engine = new Furlong.Engine.Engine(new EngineOptions { Store = store, CatchBehaviourErrors = false });
        GameResources.Install(engine);
        if (onAndroid)
        {
            engine.Host.IsAndroid = true;
            engine.Host.Activity = activity;
        }
        engine.Scenes.Register(FirstScene, e =>
        {
            var bridge = ChannelObjects.AddServices(e);
            if (isTest is bool t) bridge.isTest = t;
            build(e);
        });
        engine.Scenes.Register(SecondScene, e => (secondScene ?? (_ => { }))(e));
        beforeStart?.Invoke(engine);
        engine.Start();
        var game = new ChannelGame(engine, store, activity);
        game.Host.Step();
        return game;
    }

    /// <summary>A game whose scene holds only the channel services.</summary>
    public static ChannelGame Bare(bool onAndroid = false, bool? isTest = null, RecordingHostActivity? activity = null) =>
        Start(_ => { }, onAndroid, isTest, activity);

    public SceneObject Object(string name) =>
        Engine.FindObjectIncludingInactive(name) ?? throw new InvalidOperationException($"no object '{name}'");

    /// <summary>The host sends a message to the reward receiver; it arrives at the start of the next frame.</summary>
    public void HostSends(string method, string argument = "")
    {
        Engine.Host.PostMessage(ChannelObjects.RewardNodeName, method, argument);
        Host.Step();
    }

    /// <summary>Log lines written since <paramref name="from"/>.</summary>
    public List<string> LinesSince(int from) => Log.Lines.Skip(from).ToList();
}
