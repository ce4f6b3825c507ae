using System.Diagnostics;
using System.Text;

namespace Furlong.Desktop.Tests.Window;

/// <summary>
/// The desktop game started as its own process (every window call has to stay on the thread that
/// opened the window, so a test never opens one itself), with its output collected.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_output) _output.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Everything the game printed so far, standard output and errors together.</summary>
    public string Output { get { lock (_output) return _output.ToString(); } }

    public bool HasExited => _process.HasExited;

    public int ProcessId => _process.Id;

    /// <summary>Skips the calling test when no window can be opened in this run, saying why.</summary>
    public static void SkipWithoutDisplay()
    {
        var reason = NoDisplayReason();
        Skip.If(reason is not null, reason);
    }

    /// <summary>Why a window cannot be opened in this test run, or null when a display is there.</summary>
    public static string? NoDisplayReason()
    {
        if (!OperatingSystem.IsLinux()) return "the windowed checks run on Linux under X";
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no X display (DISPLAY is not set); run the tests under xvfb-run, as .ci/run does";
        // A local display ":N" has its socket; a missing one means no server, not a fault of the game.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!File.Exists($"/tmp/.X11-unix/X{number}")) return $"DISPLAY is {display} but no X server listens there";
        }
        return null;
    }

    /// <summary>Starts the game with these arguments; <paramref name="environment"/> entries set to null are removed.</summary>
    public static GameProcess Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host) || !File.Exists(host)) host = "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Furlong.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        if (environment is not null)
            foreach (var (name, value) in environment)
            {
                if (value is null) start.Environment.Remove(name);
                else start.Environment[name] = value;
            }
        return new GameProcess(Process.Start(start) ?? throw new InvalidOperationException("the game could not be started"));
    }

    /// <summary>
    /// Starts a program as a player would, from <paramref name="folder"/>, with exactly the environment
    /// given (nothing of the test run's own, so no .NET settings leak in).
    /// </summary>
    public static GameProcess StartProgram(string program, string folder, IEnumerable<string> args, IReadOnlyDictionary<string, string> environment)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Clear();
        foreach (var (name, value) in environment) start.Environment[name] = value;
        return new GameProcess(Process.Start(start) ?? throw new InvalidOperationException($"{program} could not be started"));
    }

    /// <summary>Waits for the game to end; returns its exit code, or fails the test when it runs past the limit.</summary>
    public int WaitForExit(TimeSpan limit)
    {
        if (!_process.WaitForExit(limit))
        {
            Kill();
            Assert.Fail($"the game still ran after {limit.TotalSeconds} s; it printed:\n{Output}");
        }
        _process.WaitForExit(); // the last output lines
        return _process.ExitCode;
    }

    /// <summary>Asks the game to quit as a desktop session's logout would (SIGTERM).</summary>
    public void Terminate()
    {
        using var kill = Process.Start("kill", new[] { "-TERM", _process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) });
        kill.WaitForExit();
    }

    /// <summary>Waits until <paramref name="condition"/> holds for the output, or the limit passes.</summary>
    public bool WaitForOutput(Func<string, bool> condition, TimeSpan limit)
    {
        var until = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < until)
        {
            if (condition(Output)) return true;
            if (_process.HasExited) return condition(Output);
            Thread.Sleep(100);
        }
        return condition(Output);
    }

    private void Kill()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}

/// <summary>A folder of its own for one test run, removed afterwards.</summary>
public sealed class ScratchFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("furlong-window-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
