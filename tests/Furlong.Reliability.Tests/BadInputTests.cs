/*
 * Feeds the game odd input and checks that it carries on. Each test gets its engine from
 * GameWithServices, which starts it in a small scene of service objects, then posts a host
 * message, loads a scene or asks for a resource. Messages and loads are followed by a few host
 * steps before the error count, log, active scene or store is checked.
 */
using Furlong.Game.Channel;

namespace Furlong.Reliability.Tests;

/// <summary>Odd input from outside (the host, a typo in a scene name, a missing file) is answered and the game goes on.</summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so one identifier's settings.json is not
    /// there for the next.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("furlong-bad-").FullName;

    private (GameEngine Engine, HeadlessHost Host) GameWithServices(IStore store)
    {
        var engine = new GameEngine(new EngineOptions { Store = store });
        GameScenes.Register(engine);
        engine.Scenes.Register("services", e =>
        {
            ChannelObjects.AddServices(e);
            e.CreateObject("ground");
        });
        engine.Start("services", runStartupHook: false);
        var host = new HeadlessHost(engine);
        host.Step(2);
        return (engine, host);
    }

    [Fact]
    public void AnUnknownSceneIsALogLineAndTheGameStaysWhereItIs()
    {
        var (engine, host) = GameWithServices(new MemoryStore());
        engine.Scenes.Load("no such scene");
        host.Step(3);
        Assert.Equal("services", engine.Scenes.ActiveName);
        Assert.Contains(engine.Log.Lines, l => l.Contains("no such scene"));
        // The scene's own builder makes the ground, so finding it shows that the contents survived
        // and not just the name.
        Assert.NotNull(engine.FindObject("ground"));
    }

    [Fact]
    public void AMissingResourceIsNothingRatherThanACrash()
    {
        var (engine, _) = GameWithServices(new MemoryStore());
        Assert.Null(engine.Resources.LoadText("My/missing"));
        Assert.Null(engine.Resources.LoadPicture("My/Textrues/none"));
        Assert.Null(engine.Resources.LoadAnimatorController("My/Animations/Controller/Missing"));
    }

    /// <summary>
    /// 100,000 nines overflow even a 64-bit integer, so that identifier only works as text; quotes,
    /// backslashes and control characters need escaping in JSON.
    /// </summary>
    public static TheoryData<string> OddIdentifiers => new()
    {
        "",
        new string('9', 100_000),
        "a\"b\\c",
        "line\nbreak\ttab",
        "nul\0char",
        "订单-42",
        "🐎🏇",
        "{\"version\":2}",
        "../../etc/passwd",
    };

    [Theory]
    [MemberData(nameof(OddIdentifiers))]
    public void RedeliveredOrdersWithOddIdentifiersAreStoredAndSurviveARestart(string identifier)
    {
        var file = Path.Combine(_folder, "settings.json");
        var messages = new List<string>();
        var (engine, host) = GameWithServices(new FileStore(file, messages.Add));
        engine.Host.PostMessage("RewardNode", "budan", identifier);
        host.Step(2);
        Assert.Equal(0, engine.BehaviourErrors);
        Assert.Equal(1, engine.Store.GetInt("budan" + identifier));

        // A second store on the same path plays the restart and sees only what reached the disk.
        // Both stores report to one list, so an empty list covers both loads.
        var reloaded = new FileStore(file, messages.Add);
        Assert.Empty(messages);
        Assert.Equal(1, reloaded.GetInt("budan" + identifier));
        // Nothing was written outside the data folder.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("RewardSuccess", "")]
    [InlineData("buySuccess", "")]
    [InlineData("RewardSuccess", "x")]
    public void SuccessMessagesWithNothingWaitingDoNoHarm(string message, string argument)
    {
        var (engine, host) = GameWithServices(new MemoryStore());
        // Only the argument's emptiness counts here: "x" becomes 50,000 characters, which keeps
        // the row short.
        engine.Host.PostMessage("RewardNode", message, argument.Length == 0 ? argument : new string('x', 50_000));
        host.Step(2);
        Assert.Equal(0, engine.BehaviourErrors);
        Assert.Equal("services", engine.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("CancelInvoke")]
    [InlineData("OnFrame")]
    [InlineData("OnDestroyed")]
    [InlineData("SetActive")]
    [InlineData("ToString")]
    [InlineData("GetHashCode")]
    [InlineData("")]
    public void TheHostCannotReachTheEnginesOwnMethods(string method)
    {
        var (engine, host) = GameWithServices(new MemoryStore());
        // Counted before the messages go out, so that a call which cancelled or started work would
        // show as a changed total.
        int before = engine.Invocations.Count + engine.Routines.Count;
        engine.Host.PostMessage("RewardNode", method, "");
        engine.Host.PostMessage("Constant", method, "");
        host.Step(2);
        Assert.Equal(0, engine.BehaviourErrors);
        Assert.Equal(before, engine.Invocations.Count + engine.Routines.Count);
        Assert.Contains(engine.Log.Lines, l => l.Contains("dropped"));
        Assert.NotNull(engine.FindObject("RewardNode"));
    }

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}
