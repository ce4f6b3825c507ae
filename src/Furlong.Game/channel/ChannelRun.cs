namespace Furlong.Game.Channel;

/// <summary>
/// The channel layer's singletons of one run of the game: the host bridge, the string table and the
/// reward controller. A run is one engine, and it is kept among that engine's services, so several
/// games side by side (the test suite runs many at once, some two in one test) never see each other's
/// bridge or language.
/// </summary>
internal sealed class ChannelRun
{
    // Which engine code outside a frame means (the host between frames, a test): the one engine set
    // up on this flow of execution. Once a second one is set up there, code outside a frame must name
    // its engine (For), and reaching for one by chance is refused. The singletons stay with their engine.
    private sealed record SetUpHere(Furlong.Engine.Engine Engine, bool Several);
    private static readonly AsyncLocal<SetUpHere?> LastSetUp = new();

    private ChannelRun(Furlong.Engine.Engine engine) => Engine = engine;

    public Furlong.Engine.Engine Engine { get; }
    public Constant? Bridge;
    public LocalizationManager? Strings;
    public RewardController? Rewards;

    /// <summary>
    /// The run of the engine whose frame is running on this thread; between frames, the run of the one
    /// engine set up here. Null when that engine has no run.
    /// </summary>
    /// <exception cref="InvalidOperationException">Outside a frame, when two engines were set up here: which one is meant is a guess.</exception>
    public static ChannelRun? Current
    {
        get
        {
            if (Furlong.Engine.Engine.Running is { } running) return running.Services.Get<ChannelRun>();
            if (LastSetUp.Value is not { } here) return null;
            if (here.Several)
                throw new InvalidOperationException("two games were set up here and no frame is running: name the engine (LocalizationManager.For(engine))");
            return here.Engine.Services.Get<ChannelRun>();
        }
    }

    /// <summary>The run of <paramref name="engine"/>, started with no singletons the first time.</summary>
    public static ChannelRun For(Furlong.Engine.Engine engine)
    {
        var here = LastSetUp.Value;
        if (here is null) LastSetUp.Value = new SetUpHere(engine, false);
        else if (!here.Several && here.Engine != engine) LastSetUp.Value = here with { Several = true };
        return engine.Services.GetOrAdd(static e => new ChannelRun(e));
    }
}
