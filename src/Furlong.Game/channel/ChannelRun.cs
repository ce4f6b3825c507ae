namespace Furlong.Game.Channel;

/// <summary>
/// The channel layer's singletons of one run of the game: the host bridge, the string table and the
/// reward controller. A run is one engine, and it is kept among that engine's services, so several
/// games side by side (the test suite runs many at once, some two in one test) never see each other's
/// bridge or language.
/// </summary>
internal sealed class ChannelRun
{
    // Only which engine code outside a frame means (a test, the host between frames): the last one
    // set up on this flow of execution. The singletons themselves stay with their engine.
    private static readonly AsyncLocal<Furlong.Engine.Engine?> LastSetUp = new();

    private ChannelRun(Furlong.Engine.Engine engine) => Engine = engine;

    public Furlong.Engine.Engine Engine { get; }
    public Constant? Bridge;
    public LocalizationManager? Strings;
    public RewardController? Rewards;

    /// <summary>
    /// The run of the engine whose frame is running on this thread; between frames, the run of the
    /// engine last set up here. Null when that engine has no run.
    /// </summary>
    public static ChannelRun? Current =>
        (Furlong.Engine.Engine.Running ?? LastSetUp.Value)?.Services.Get<ChannelRun>();

    /// <summary>The run of <paramref name="engine"/>, started with no singletons the first time.</summary>
    public static ChannelRun For(Furlong.Engine.Engine engine)
    {
        if (LastSetUp.Value != engine) LastSetUp.Value = engine;
        return engine.Services.GetOrAdd(static e => new ChannelRun(e));
    }
}
