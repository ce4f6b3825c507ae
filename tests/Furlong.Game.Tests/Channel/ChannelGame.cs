namespace Furlong.Game.Tests.Channel;

/// <summary>
/// One game run for the channel tests: a scene built by the test, the game's resources, an in-memory
/// store, and, when asked, a recording host behind the bridge ("on Android", test mode off).
/// </summary>
internal sealed class ChannelGame
{
    public const string FirstScene = "first";
    public const string SecondScene = "second";

    private readonly GameFixture _game;

    private ChannelGame(GameFixture game) => _game = game;

    public GameEngine Engine => _game.Engine;
    public HeadlessHost Host => _game.Host;
    public MemoryStore Store => _game.Store;
    public RecordingHostActivity Activity => _game.Activity;

    public Log Log => Engine.Log;
    public Constant Bridge => Constant.Of(Engine) ?? throw new InvalidOperationException("no host bridge");

    /// <summary>
    /// Starts a game on <paramref name="build"/>. <paramref name="onAndroid"/> puts the recording host
    /// behind the engine and builds the bridge with test mode off; <paramref name="isTest"/> overrides it.
    /// </summary>
    public static ChannelGame Start(Action<GameEngine> build, bool onAndroid = false, bool? isTest = null,
        RecordingHostActivity? activity = null, MemoryStore? store = null, Action<GameEngine>? secondScene = null,
        Action<GameEngine>? beforeStart = null)
    {
        var game = new GameFixture(new GameFixtureOptions
        {
            Store = store,
            Activity = activity,
            Bridge = onAndroid ? BridgeMode.Device : BridgeMode.Test,
            GameResources = true,
        });
        game.Scene(FirstScene, e =>
        {
            var bridge = game.AddBridge(e);
            if (isTest is bool t) bridge.isTest = t;
            build(e);
        });
        game.Scene(SecondScene, e => (secondScene ?? (_ => { }))(e));
        beforeStart?.Invoke(game.Engine);
        game.Start(startupHook: true);
        game.Host.Step();
        return new ChannelGame(game);
    }

    /// <summary>A game whose scene holds only the channel services.</summary>
    public static ChannelGame Bare(bool onAndroid = false, bool? isTest = null, RecordingHostActivity? activity = null) =>
        Start(_ => { }, onAndroid, isTest, activity);

    public SceneObject Object(string name) => _game.Object(name);

    /// <summary>The host sends a message to the reward receiver; it arrives at the start of the next frame.</summary>
    public void HostSends(string method, string argument = "")
    {
        Engine.Host.PostMessage(ChannelObjects.RewardNodeName, method, argument);
        Host.Step();
    }

    /// <summary>Log lines written since <paramref name="from"/>.</summary>
    public List<string> LinesSince(int from) => Log.Lines.Skip(from).ToList();
}
