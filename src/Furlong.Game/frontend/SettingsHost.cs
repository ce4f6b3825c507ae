namespace Furlong.Game.Frontend;

/// <summary>What the settings screen edits and the window applies. Volumes run from 0 to 1.</summary>
public sealed record SettingsValues(float MasterVolume, float MusicVolume, float EffectsVolume, bool Fullscreen, int WindowSize, bool ShowFrameRate)
{
    public static SettingsValues Defaults { get; } = new(1f, 0.8f, 1f, false, 0, false);

    /// <summary>The same values, each brought into its range (a volume that is not a number is the default).</summary>
    public SettingsValues Checked(int windowSizes) => new(
        Volume(MasterVolume, Defaults.MasterVolume), Volume(MusicVolume, Defaults.MusicVolume), Volume(EffectsVolume, Defaults.EffectsVolume),
        Fullscreen, windowSizes > 0 ? Math.Clamp(WindowSize, 0, windowSizes - 1) : 0, ShowFrameRate);

    private static float Volume(float v, float fallback) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
}

/// <summary>One action of the controls page: its name and what presses it, as the player reads them.</summary>
public readonly record struct ControlRow(string Action, string Keys, string PadButtons);

/// <summary>What became of a "press a key": bound, or refused because another action has that key.</summary>
public sealed record RebindOutcome(string Action, string Key, string? ClashesWith);

/// <summary>
/// The window's side of the settings screen. The game shows and edits; the host (the desktop) applies
/// the volumes and the window, keeps its own settings file and the key bindings, and catches the next
/// key or pad button for a rebinding. The game never sees a device.
/// </summary>
public interface ISettingsHost
{
    SettingsValues Values { get; }
    /// <summary>Window sizes on offer, as the player reads them ("1280 x 720").</summary>
    IReadOnlyList<string> WindowSizes { get; }
    /// <summary>Applies at once (volumes heard, window changed) and keeps the values for the next start.</summary>
    void Apply(SettingsValues values);

    IReadOnlyList<ControlRow> Controls { get; }
    /// <summary>The action waiting for its new key, or null.</summary>
    string? Rebinding { get; }
    void BeginRebind(string action);
    void CancelRebind();
    /// <summary>The outcome of the last rebinding, once.</summary>
    RebindOutcome? TakeRebindOutcome();
    void ResetControls();
}

/// <summary>The settings host of an engine: the desktop attaches its own; without one (headless) the values live in memory.</summary>
public static class SettingsHost
{
    public static void Attach(Furlong.Engine.Engine engine, ISettingsHost host) => engine.Services.Set(host);

    public static ISettingsHost For(Furlong.Engine.Engine engine) => engine.Services.GetOrAdd<ISettingsHost>(static _ => new InMemorySettingsHost());

    /// <summary>No window behind it: values are kept, nothing is applied, there are no keys to change.</summary>
    private sealed class InMemorySettingsHost : ISettingsHost
    {
        private static readonly string[] Sizes = { "1280 x 720" };
        public SettingsValues Values { get; private set; } = SettingsValues.Defaults;
        public IReadOnlyList<string> WindowSizes => Sizes;
        public void Apply(SettingsValues values) => Values = values.Checked(Sizes.Length);
        public IReadOnlyList<ControlRow> Controls => Array.Empty<ControlRow>();
        public string? Rebinding => null;
        public void BeginRebind(string action) { }
        public void CancelRebind() { }
        public RebindOutcome? TakeRebindOutcome() => null;
        public void ResetControls() { }
    }
}
