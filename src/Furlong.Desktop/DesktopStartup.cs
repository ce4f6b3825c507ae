using System.Text;
using Furlong.Desktop.Bench;
using Furlong.Desktop.Cli;
using Furlong.Desktop.Host;
using Furlong.Desktop.Storage;
using Furlong.Game.Scenes;

namespace Furlong.Desktop;

/// <summary>
/// What a run does before the window opens and after it fails: checks the whole command line, opens
/// the log file, makes the data folder, and leaves a crash report. The window loop is <see cref="DesktopGame"/>.
/// </summary>
public sealed class DesktopStartup : IDisposable
{
    private readonly DesktopOptions _options;
    private StreamWriter? _logFile;

    public DesktopStartup(DesktopOptions options)
    {
        _options = options;
        DataDir = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
    }

    /// <summary>The data folder this run keeps its settings, records and replays in.</summary>
    public string DataDir { get; }

    /// <summary>The window benchmark the command line asked for, once <see cref="Begin"/> has checked it.</summary>
    public WindowBench? Bench { get; private set; }

    /// <summary>The host-activity stand-in's settings from the command line, once <see cref="Begin"/> has checked it.</summary>
    public HostStandInOptions StandIn { get; private set; } = new();

    /// <summary>
    /// Checks the command line, opens the log file and makes the data folder; null when the run goes
    /// on, else the exit code it ends with.
    /// </summary>
    public int? Begin()
    {
        // The whole command line is checked before anything is touched: a run refused with exit 2
        // makes no data folder, loads no settings and moves no damaged file aside.
        if (CheckCommandLine() is { } refusal)
        {
            Console.Error.WriteLine($"Furlong: {refusal}");
            return DesktopGame.ExitBadCommandLine;
        }
        if (_options.LogFile is { } logPath)
        {
            try { _logFile = new StreamWriter(logPath, append: false, new UTF8Encoding(false)) { AutoFlush = true }; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Furlong: cannot write the log file {logPath}: {e.Message}");
                return DesktopGame.ExitBadCommandLine;
            }
        }
        try { Directory.CreateDirectory(DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Furlong: the data folder {DataDir} cannot be created ({e.Message}); settings will not be kept.");
        }
        return null;
    }

    /// <summary>What is wrong with the command line (an unknown scene or option, a bad replay, benchmark or stand-in setting), or null.</summary>
    private string? CheckCommandLine()
    {
        if (HostEntry.StartProblem(_options.Scene, _options.Replay) is { } startProblem) return startProblem;
        var unclaimed = _options.Unclaimed.ToList();
        Bench = WindowBench.Claim(unclaimed, _options.Scene, _options.Frames, _options.FixedStep, out var benchError, replay: _options.Replay is not null);
        if (benchError is not null) return benchError;
        if (HostStandInFactory.Claim(unclaimed, out var standInError) is not { } standIn) return standInError;
        StandIn = standIn;
        if (unclaimed.Count > 0) return $"unknown option {unclaimed[0]} (see --help)";
        return null;
    }

    /// <summary>A line of the game's log: on the console, and in the log file when one was asked for.</summary>
    public void WriteLogLine(string line)
    {
        Console.Out.WriteLine(line);
        _logFile?.WriteLine(line);
    }

    /// <summary>The report of a run that stopped after an error, in the data folder or, failing that, the temporary one.</summary>
    public void LeaveCrashReport(string scene, IReadOnlyList<string> log, Exception error)
    {
        var now = DateTime.UtcNow;
        var report = CrashReport.Compose(BuildInfo.Version, scene, error, log, now);
        try { Console.Error.WriteLine($"Furlong: a crash report is in {CrashReport.Write(DataDir, report, now)}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The report matters most when the data folder is what went wrong: the temporary folder takes it then.
            Console.Error.WriteLine($"Furlong: the crash report could not be written into {DataDir}: {e.Message}");
            try { Console.Error.WriteLine($"Furlong: a crash report is in {CrashReport.Write(Path.GetTempPath(), report, now)}"); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Furlong: the crash report could not be written into {Path.GetTempPath()} either ({again.Message}); here it is:");
                Console.Error.WriteLine(report);
            }
        }
    }

    public void Dispose() => _logFile?.Dispose();
}
