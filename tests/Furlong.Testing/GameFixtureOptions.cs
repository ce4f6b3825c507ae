using Furlong.Engine;
using Furlong.Engine.Headless;

namespace Furlong.Testing;

/// <summary>What a test game is made of. Every option has the plain default: faults escape into the test,
/// an empty store in memory, no host behind the bridge, 60 frames a second, no scenes.</summary>
public sealed class GameFixtureOptions
{
    /// <summary>Length of one headless frame in seconds (0.02 gives one physics step a frame).</summary>
    public float FrameSeconds { get; init; } = 1f / 60f;

    /// <summary>Screen size in pixels; null keeps the engine's own.</summary>
    public (int Width, int Height)? ScreenSize { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>True logs a faulty behaviour and goes on, as the shipped game does; false lets it fail the test.</summary>
    public bool CatchErrors { get; init; }

    /// <summary>The store to use; a new one in memory when null.</summary>
    public MemoryStore? Store { get; init; }

    /// <summary>Writes what the store holds before the engine exists (a saved game, the race to start).</summary>
    public Action<MemoryStore>? PrepareStore { get; init; }

    /// <summary>How the bridge answers; <see cref="BridgeMode.Device"/> puts the recording host activity behind the engine.</summary>
    public BridgeMode Bridge { get; init; } = BridgeMode.Test;

    /// <summary>The host activity for <see cref="BridgeMode.Device"/>; a new, silent one when null.</summary>
    public RecordingHostActivity? Activity { get; init; }

    /// <summary>Makes the game's own resources (the string table) loadable.</summary>
    public bool GameResources { get; init; }

    /// <summary>Registers the game's whole build list before the extra scenes.</summary>
    public bool GameScenes { get; init; }

    /// <summary>Scenes registered (after the game's, when those are asked for) in this order.</summary>
    public IReadOnlyList<(string Name, Action<Furlong.Engine.Engine> Build)> Scenes { get; init; } = [];

    /// <summary>Runs on the new engine before any scene is registered (record folders, a settings host).</summary>
    public Action<Furlong.Engine.Engine>? PrepareEngine { get; init; }
}
