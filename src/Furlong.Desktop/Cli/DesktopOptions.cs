using System.Globalization;

namespace Furlong.Desktop.Cli;

/// <summary>What the command line asked for. Defaults are what a player gets by starting the game plainly.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public bool ShowHelp { get; init; }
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
    /// <summary>The computer rides the player's horse in every race.</summary>
    public bool Autopilot { get; init; }
    /// <summary>No ghost in the time trial for this run, whatever the records' setting says.</summary>
    public bool NoGhost { get; init; }
    /// <summary>Arguments this parser does not know, in order, for the host-activity stand-in to claim.</summary>
    public IReadOnlyList<string> Unclaimed { get; init; } = Array.Empty<string>();

    public const string Usage = """
        Usage: Furlong.Desktop [options]

          --help                 show this text and quit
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
          --autopilot            the computer rides the player's horse in every race
          --no-ghost             no ghost horse in the time trial for this run
          --mute                 play no sound

        Exit codes: 0 normal quit, 1 the window could not be opened, 2 bad command line, 3 the game failed.
        """;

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

            string Value()
            {
                if (inline is not null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{name} needs a value");
                return args[++i];
            }

            int Number(int min, int max)
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
                    throw new CommandLineException($"{name} needs a whole number from {min} to {max}, not \"{text}\"");
                return v;
            }

            switch (name)
            {
                case "--help" or "-h" or "-?": o = o with { ShowHelp = true }; break;
                case "--width": o = o with { Width = Number(320, 16384) }; break;
                case "--height": o = o with { Height = Number(240, 16384) }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--scene":
                    var scene = Value();
                    if (scene.Trim().Length == 0) throw new CommandLineException("--scene needs a scene name");
                    o = o with { Scene = scene };
                    break;
                case "--seed": o = o with { Seed = Number(int.MinValue, int.MaxValue), SeedGiven = true }; break;
                case "--data-dir": o = o with { DataDir = NonEmptyPath(name, Value()) }; break;
                case "--log": o = o with { LogFile = NonEmptyPath(name, Value()) }; break;
                case "--frames": o = o with { Frames = Number(1, int.MaxValue) }; break;
                case "--fixed-step": o = o with { FixedStep = true }; break;
                case "--screenshot": o = o with { Screenshot = NonEmptyPath(name, Value()) }; break;
                case "--no-focus-pause": o = o with { PauseOnFocusLoss = false }; break;
                case "--mute": o = o with { Mute = true }; break;
                case "--autopilot": o = o with { Autopilot = true }; break;
                case "--no-ghost": o = o with { NoGhost = true }; break;
                default: unclaimed.Add(arg); break;
            }
        }
        return o with { Unclaimed = unclaimed };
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
