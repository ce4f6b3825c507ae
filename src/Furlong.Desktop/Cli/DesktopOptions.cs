using System.Globalization;
using Furlong.Game.Scenes;

namespace Furlong.Desktop.Cli;

/// <summary>What the command line asked for. Defaults are what a player gets by starting the game plainly.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }
    /// <summary>Write the game's icon as a PNG to this file and quit (the packaging step takes it from here).</summary>
    public string? WriteIcon { get; init; }
    /// <summary>Fail on purpose once the first frame is drawn, so the crash report can be checked. Not in the help.</summary>
    public bool CrashTest { get; init; }
    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    public bool Fullscreen { get; init; }
    /// <summary>Start in this scene instead of the build's first one (the start-up hook is skipped then).</summary>
    public string? Scene { get; init; }
    public int Seed { get; init; } = Environment.TickCount;
    public bool SeedGiven { get; init; }
    public string? DataDir { get; init; }
    public string? LogFile { get; init; }
    /// <summary>Quit after this many frames; 0 runs until the window is closed.</summary>
    public int Frames { get; init; }
    /// <summary>Every frame advances exactly 1/60 s, so scripted runs repeat exactly.</summary>
    public bool FixedStep { get; init; }
    public string? Screenshot { get; init; }
    public bool PauseOnFocusLoss { get; init; } = true;
    public bool Mute { get; init; }
    /// <summary>Draw the advertising placeholders even without a host (they always show with the host stand-in).</summary>
    public bool AdsPlaceholder { get; init; }
    /// <summary>The computer rides the player's horse in every race.</summary>
    public bool Autopilot { get; init; }
    /// <summary>The scripted rider's way of riding ("hold", "manager", "novice"); empty for the usual one.</summary>
    public string AutopilotRider { get; init; } = "";
    /// <summary>The difficulty of a season race started straight in "season_race" (0 to 2).</summary>
    public int SeasonDifficulty { get; init; } = 1;
    /// <summary>No ghost in the time trial for this run, whatever the records' setting says.</summary>
    public bool NoGhost { get; init; }
    /// <summary>Riding assists for this run ("auto-run,jump"), checked; null when none were asked for.</summary>
    public string? Assists { get; init; }
    /// <summary>Play this saved replay instead of starting on the title.</summary>
    public string? Replay { get; init; }
    /// <summary>Arguments this parser does not know, in order, for the host-activity stand-in to claim.</summary>
    public IReadOnlyList<string> Unclaimed { get; init; } = Array.Empty<string>();

    public const string Usage = """
        Usage: Furlong.Desktop [options]

          --help                 show this text and quit
          --version              print the game's version and quit
          --write-icon FILE      write the game's icon as a PNG to FILE and quit
          --width N              window width in pixels (default 1280)
          --height N             window height in pixels (default 720)
          --fullscreen           start in (borderless) fullscreen; F11 toggles it while playing
          --scene NAME           start in this scene instead of the first one, e.g. game_normal
                                 (the start-up health notice is skipped then)
          --seed N               seed of the game's random numbers, for repeatable runs
          --data-dir DIR         folder for saved settings and F12 screenshots
                                 (default $XDG_DATA_HOME/furlong, else ~/.local/share/furlong)
          --log FILE             also write the game's log lines to FILE, as they are written
          --frames N             quit after N frames
          --fixed-step           every frame advances exactly 1/60 s (for scripted runs)
          --screenshot FILE      save a PNG of the last frame to FILE (with --frames)
          --no-focus-pause       keep racing when the window loses focus
          --autopilot [RIDER]    the computer rides the player's horse in every race; RIDER is
                                 hold, manager or novice (season riders), else the usual rider
          --season-difficulty N  difficulty of a season race started with --scene season_race:
                                 0 easy, 1 medium (default), 2 hard
          --no-ghost             no ghost horse in the time trial for this run
          --assist LIST          ride with these assists for this run: auto-run, toggle-run, jump,
                                 steer, comma-separated (the stored assists stay as they are)
          --mute                 play no sound
          --replay FILE          watch a saved replay (a .replay file, e.g. from replays/ in the data folder)
          --ads-placeholder      show the advert placeholders (banner, interstitial) without a host;
                                 with the host stand-in they always show

        A switch (--fullscreen, --fixed-step, --no-focus-pause, --mute, --ads-placeholder, --autopilot, --no-ghost) also takes =on or =off.

        Exit codes: 0 normal quit, 1 the window could not be opened, 2 bad command line, 3 the game failed.
        """;

    /// <summary>
    /// The game's options: a name, whether it takes a value, and what it sets. A flag also takes
    /// "=on" or "=off" ("--mute=off"); any other value after a flag is refused, never read as on.
    /// A new option is one more line here and one in <see cref="Usage"/>.
    /// </summary>
    private static readonly CommandLineOption[] Table =
    {
        Flag("--help", (o, on) => o with { ShowHelp = on }, "-h", "-?"),
        Flag("--version", (o, on) => o with { ShowVersion = on }),
        Valued("--write-icon", (o, v) => o with { WriteIcon = v.Path() }),
        Flag("--crash-test", (o, on) => o with { CrashTest = on }),
        Valued("--width", (o, v) => o with { Width = v.Number(320, 16384) }),
        Valued("--height", (o, v) => o with { Height = v.Number(240, 16384) }),
        Flag("--fullscreen", (o, on) => o with { Fullscreen = on }),
        Valued("--scene", (o, v) => o with { Scene = v.Text.Trim().Length > 0 ? v.Text : throw new CommandLineException("--scene needs a scene name") }),
        Valued("--seed", (o, v) => o with { Seed = v.Number(int.MinValue, int.MaxValue), SeedGiven = true }),
        Valued("--data-dir", (o, v) => o with { DataDir = v.Path() }),
        Valued("--log", (o, v) => o with { LogFile = v.Path() }),
        Valued("--frames", (o, v) => o with { Frames = v.Number(1, int.MaxValue) }),
        Flag("--fixed-step", (o, on) => o with { FixedStep = on }),
        Valued("--screenshot", (o, v) => o with { Screenshot = v.Path() }),
        Flag("--no-focus-pause", (o, on) => o with { PauseOnFocusLoss = !on }),
        Flag("--mute", (o, on) => o with { Mute = on }),
        Flag("--ads-placeholder", (o, on) => o with { AdsPlaceholder = on }),
        Flag("--autopilot", (o, on) => o with { Autopilot = on }),
        Flag("--no-ghost", (o, on) => o with { NoGhost = on }),
        Valued("--assist", (o, v) => o with { Assists = HostEntry.CheckAssistList(v.Text) is { } problem ? throw new CommandLineException($"--assist: {problem}") : v.Text }),
        Valued("--replay", (o, v) => o with { Replay = v.Path() }),
        Valued("--season-difficulty", (o, v) => o with { SeasonDifficulty = v.Number(0, 2) }),
    };

    /// <summary>The riders "--autopilot" may name.</summary>
    public static readonly string[] Riders = { "hold", "manager", "novice" };

    /// <summary>Parses the arguments; throws <see cref="CommandLineException"/> with a message for the player.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var unclaimed = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // "--autopilot hold": the rider is a word of its own after the switch, or its "=" value.
            if (name == "--autopilot" && (inline is not null ? Riders.Contains(inline) : i + 1 < args.Count && Riders.Contains(args[i + 1])))
            {
                o = o with { Autopilot = true, AutopilotRider = inline ?? args[++i] };
                continue;
            }
            var option = Array.Find(Table, t => t.Names.Contains(name));
            if (option is null) { unclaimed.Add(arg); continue; }
            if (!option.TakesValue)
            {
                o = option.Apply(o, new OptionValue(name, inline is null ? "on" : inline));
                continue;
            }
            if (inline is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{name} needs a value");
                inline = args[++i];
            }
            o = option.Apply(o, new OptionValue(name, inline));
        }
        return o with { Unclaimed = unclaimed };
    }

    private static CommandLineOption Flag(string name, Func<DesktopOptions, bool, DesktopOptions> set, params string[] aliases) =>
        new(new[] { name }.Concat(aliases).ToArray(), TakesValue: false, (o, v) => set(o, v.Switch()));

    private static CommandLineOption Valued(string name, Func<DesktopOptions, OptionValue, DesktopOptions> set) =>
        new(new[] { name }, TakesValue: true, set);

    /// <summary>One option of the table: its names, whether a value follows it, and what it sets.</summary>
    private sealed record CommandLineOption(string[] Names, bool TakesValue, Func<DesktopOptions, OptionValue, DesktopOptions> Apply);

    /// <summary>The text given to an option, read as what the option needs.</summary>
    private readonly record struct OptionValue(string Option, string Text)
    {
        public int Number(int min, int max)
        {
            if (!int.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
                throw new CommandLineException($"{Option} needs a whole number from {min} to {max}, not \"{Text}\"");
            return v;
        }

        public string Path() => NonEmptyPath(Option, Text);

        public bool Switch() => Text.Trim().ToLowerInvariant() switch
        {
            "on" or "true" or "yes" or "1" => true,
            "off" or "false" or "no" or "0" => false,
            _ => throw new CommandLineException($"{Option} is a switch: give it alone, or as {Option}=on or {Option}=off, not \"{Text}\""),
        };
    }

    private static string NonEmptyPath(string option, string value)
    {
        if (value.Trim().Length == 0) throw new CommandLineException($"{option} needs a path");
        if (value.IndexOf('\0') >= 0) throw new CommandLineException($"{option}: the path holds a NUL character");
        return value;
    }
}

/// <summary>A command line the game cannot run with; the message says what to change.</summary>
public sealed class CommandLineException(string message) : Exception(message);
