namespace Furlong.Game.Channel;

/// <summary>
/// The channel layer's singletons of one run of the game: the host bridge, the string table and the
/// reward controller. A run is one engine. The run is kept per flow of execution rather than in a plain
/// static, so that several games side by side (the test suite runs many at once) never see each
/// other's bridge or language; inside one game everything happens on its main thread and sees one run.
/// </summary>
internal sealed class ChannelRun
{
    private static readonly AsyncLocal<ChannelRun?> CurrentRun = new();

    private ChannelRun(Furlong.Engine.Engine engine) => Engine = engine;

    public Furlong.Engine.Engine Engine { get; }
    public Constant? Bridge;
    public LocalizationManager? Strings;
    public RewardController? Rewards;

    /// <summary>The run of the engine that last set up the channel layer here, or null.</summary>
    public static ChannelRun? Current => CurrentRun.Value;

    /// <summary>The run of <paramref name="engine"/>; a new engine starts a new run with no singletons.</summary>
    public static ChannelRun For(Furlong.Engine.Engine engine)
    {
        var run = CurrentRun.Value;
        if (run is null || run.Engine != engine)
        {
            run = new ChannelRun(engine);
            CurrentRun.Value = run;
        }
        return run;
    }
}
