using System.Text;
using Furlong.Engine;

namespace Furlong.Game.State;

/// <summary>
/// The assists a player may turn on so that everyone can ride: run by toggle instead of hold, a horse
/// that gallops by itself, jumps at the take-off mark and keeps to the course, a slower game, cues
/// that do not rely on colour or sound, less motion, larger text and shapes beside colours. Every one
/// is off by default, so a race without them is the race as it always was.
/// </summary>
public sealed record AssistSettings(
    bool ToggleRun, bool AutoRun, bool JumpAssist, bool SteerAssist, int GameSpeed,
    bool Cues, bool ReduceMotion, bool LargeText, bool ColourShapes)
{
    /// <summary>The game speeds on offer, in percent; the first is the normal game.</summary>
    public static readonly int[] Speeds = { 100, 85, 70, 50 };

    public static AssistSettings Off { get; } = new(false, false, false, false, 100, false, false, false, false);

    /// <summary>The names the command line and the records use for the riding assists.</summary>
    public const string ToggleRunName = "toggle-run", AutoRunName = "auto-run", JumpName = "jump", SteerName = "steer";

    /// <summary>How much faster than normal game time runs: 1, 0.85, 0.7 or 0.5.</summary>
    public float TimeFactor => GameSpeed / 100f;

    /// <summary>
    /// What sets a ride apart from one without help, as the records and the results name it
    /// ("auto-run,jump", "speed-50"); "" when none. Cues, motion, text and colour change what is shown,
    /// not how the horse rides, so they leave a ride unassisted.
    /// </summary>
    public string RecordTag
    {
        get
        {
            if (!ToggleRun && !AutoRun && !JumpAssist && !SteerAssist && GameSpeed == 100) return "";
            var tag = new StringBuilder();
            void Add(bool on, string name) { if (!on) return; if (tag.Length > 0) tag.Append(','); tag.Append(name); }
            Add(ToggleRun, ToggleRunName);
            Add(AutoRun, AutoRunName);
            Add(JumpAssist, JumpName);
            Add(SteerAssist, SteerName);
            Add(GameSpeed != 100, "speed-" + GameSpeed);
            return tag.ToString();
        }
    }

    /// <summary>
    /// Reads a command line's "auto-run,jump": the riding assists named, on top of <paramref name="onTopOf"/>.
    /// Returns null and the reason for anything else (an unknown name, an empty item).
    /// </summary>
    public static AssistSettings? ParseList(string list, AssistSettings onTopOf, out string? problem)
    {
        problem = null;
        var s = onTopOf;
        foreach (var raw in list.Split(','))
        {
            var name = raw.Trim();
            switch (name)
            {
                case ToggleRunName: s = s with { ToggleRun = true }; break;
                case AutoRunName: s = s with { AutoRun = true }; break;
                case JumpName: s = s with { JumpAssist = true }; break;
                case SteerName: s = s with { SteerAssist = true }; break;
                default:
                    problem = name.Length == 0
                        ? $"an empty assist in \"{list}\" (use {ToggleRunName}, {AutoRunName}, {JumpName}, {SteerName}, comma-separated)"
                        : $"unknown assist \"{name}\" (use {ToggleRunName}, {AutoRunName}, {JumpName}, {SteerName}, comma-separated)";
                    return null;
            }
        }
        return s;
    }

    // ---- the store -------------------------------------------------------------------------------

    private static readonly IntKey ToggleRunKey = new("assist.toggleRun"), AutoRunKey = new("assist.autoRun"),
        JumpKey = new("assist.jump"), SteerKey = new("assist.steer"), SpeedKey = new("assist.speed"),
        CuesKey = new("assist.cues"), MotionKey = new("assist.reduceMotion"), TextKey = new("assist.largeText"),
        ColourKey = new("assist.colourShapes");

    /// <summary>Writes every value beside the game's other settings and saves the store.</summary>
    public void Save(IStore store)
    {
        ToggleRunKey.Write(store, ToggleRun ? 1 : 0);
        AutoRunKey.Write(store, AutoRun ? 1 : 0);
        JumpKey.Write(store, JumpAssist ? 1 : 0);
        SteerKey.Write(store, SteerAssist ? 1 : 0);
        SpeedKey.Write(store, GameSpeed);
        CuesKey.Write(store, Cues ? 1 : 0);
        MotionKey.Write(store, ReduceMotion ? 1 : 0);
        TextKey.Write(store, LargeText ? 1 : 0);
        ColourKey.Write(store, ColourShapes ? 1 : 0);
        store.Save();
    }

    /// <summary>
    /// Reads the stored assists, each value checked on its own: a switch must be 0 or 1 and the game
    /// speed one of <see cref="Speeds"/>. A value that is neither is reported and read as off (100 %).
    /// </summary>
    public static AssistSettings Load(IStore store, Action<string> report) => new(
        Switch(store, ToggleRunKey, report), Switch(store, AutoRunKey, report), Switch(store, JumpKey, report),
        Switch(store, SteerKey, report), Speed(store, report), Switch(store, CuesKey, report),
        Switch(store, MotionKey, report), Switch(store, TextKey, report), Switch(store, ColourKey, report));

    private static bool Switch(IStore store, IntKey key, Action<string> report)
    {
        if (!store.HasKey(key.Name)) return false;
        int v = key.Read(store, -1);
        if (v is 0 or 1) return v == 1;
        report($"Assists: \"{key.Name}\" should be 0 or 1, not {Shown(store, key)}; it stays off");
        return false;
    }

    private static int Speed(IStore store, Action<string> report)
    {
        if (!store.HasKey(SpeedKey.Name)) return 100;
        int v = SpeedKey.Read(store, -1);
        if (Array.IndexOf(Speeds, v) >= 0) return v;
        report($"Assists: \"{SpeedKey.Name}\" should be 100, 85, 70 or 50, not {Shown(store, SpeedKey)}; using 100");
        return 100;
    }

    // A key holding another type reads as absent: say what it holds instead.
    private static string Shown(IStore store, IntKey key)
    {
        int v = key.Read(store, int.MinValue);
        if (v != int.MinValue) return v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var text = store.GetString(key.Name);
        return text.Length > 0 ? "\"" + (text.Length > 20 ? text[..20] + "…" : text) + "\"" : "a value of another kind";
    }
}

/// <summary>
/// The assists in force for one game: the stored ones, plus the riding assists the command line turned
/// on for this run only (never written back).
/// </summary>
public sealed class Assists
{
    private readonly Furlong.Engine.Engine _engine;
    private AssistSettings _stored;
    private AssistSettings? _forRun;

    private Assists(Furlong.Engine.Engine engine)
    {
        _engine = engine;
        _stored = AssistSettings.Load(engine.Store, engine.Log.Write);
    }

    public static Assists For(Furlong.Engine.Engine engine) => engine.Services.GetOrAdd(static e => new Assists(e));

    /// <summary>What the horse, the HUD and the window follow now.</summary>
    public AssistSettings Current => _playedBack ?? (_forRun is { } run ? Merge(_stored, run) : _stored);

    private AssistSettings? _playedBack;

    /// <summary>A recorded race played back rides with the assists it was ridden with (null: the player's own again).</summary>
    public void PlayBack(AssistSettings? riding) => _playedBack = riding;

    /// <summary>What the settings page shows and edits: the stored choice.</summary>
    public AssistSettings Stored => _stored;

    /// <summary>Keeps the player's choice and saves it.</summary>
    public void Store(AssistSettings settings)
    {
        _stored = settings;
        settings.Save(_engine.Store);
    }

    /// <summary>Reads the store again (after a reset of progress cleared it).</summary>
    public void Reload() => _stored = AssistSettings.Load(_engine.Store, _engine.Log.Write);

    /// <summary>Riding assists turned on for this run only, on top of the stored ones.</summary>
    public void TurnOnForRun(AssistSettings riding) => _forRun = riding;

    private static AssistSettings Merge(AssistSettings stored, AssistSettings run) => stored with
    {
        ToggleRun = stored.ToggleRun || run.ToggleRun,
        AutoRun = stored.AutoRun || run.AutoRun,
        JumpAssist = stored.JumpAssist || run.JumpAssist,
        SteerAssist = stored.SteerAssist || run.SteerAssist,
    };
}
