using System.Runtime.InteropServices;
using System.Text;
using Furlong.Desktop.Audio;
using Furlong.Desktop.Bench;
using Furlong.Desktop.Cli;
using Furlong.Desktop.Fonts;
using Furlong.Desktop.Input;
using Furlong.Desktop.Rendering;
using Furlong.Desktop.Storage;
using Furlong.Engine;
using Furlong.Game.Scenes;
using Raylib_cs;

namespace Furlong.Desktop;

/// <summary>
/// The game in a window: opens it, hands the engine the measured frame time, the screen size and
/// the player's input, draws the engine's state from its draw hook, plays the sounds, and saves the
/// store when the game ends normally.
/// </summary>
public sealed partial class DesktopGame
{
    public const int ExitOk = 0;
    public const int ExitNoWindow = 1;
    public const int ExitBadCommandLine = 2;
    public const int ExitFailed = 3;
    public const string Title = "Furlong";
    private const float FixedFrame = 1f / 60f;

    private readonly DesktopOptions _options;
    private readonly string _dataDir;
    private StreamWriter? _logFile;
    private Furlong.Engine.Engine _engine = null!;
    private IHostStandIn? _standIn;
    private volatile bool _quitRequested;
    private string? _nativeCaptures;
    private IReadOnlyList<string> _standInTexts = Array.Empty<string>();
    private WindowBench? _bench;

    /// <summary>Implemented by the host-activity stand-in (Host folder); see <see cref="HostStandInRequest"/>.</summary>
    static partial void CreateHostStandIn(HostStandInRequest request);

    private DesktopGame(DesktopOptions options)
    {
        _options = options;
        _dataDir = DataFolder.Resolve(options.DataDir, Environment.GetEnvironmentVariable);
    }

    /// <summary>Runs the game with the parsed command line; returns the process exit code.</summary>
    public static int Run(DesktopOptions options) => new DesktopGame(options).Run();

    /// <summary>Help text: the game's own options, then any the host-activity stand-in adds.</summary>
    public static string Help()
    {
        var request = new HostStandInRequest(new Furlong.Engine.Engine(), new List<string>(), () => { }, _ => { });
        CreateHostStandIn(request);
        var text = new StringBuilder(DesktopOptions.Usage);
        text.AppendLine().AppendLine("Benchmark:").Append(WindowBench.Usage);
        if (request.HelpLines.Count > 0)
        {
            text.AppendLine().AppendLine();
            foreach (var line in request.HelpLines) text.AppendLine(line);
        }
        return text.ToString();
    }

    private int Run()
    {
        try { Directory.CreateDirectory(_dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Furlong: the data folder {_dataDir} cannot be created ({e.Message}); settings will not be kept.");
        }
        if (_options.LogFile is { } logPath)
        {
            try { _logFile = new StreamWriter(logPath, append: false, new UTF8Encoding(false)) { AutoFlush = true }; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"Furlong: cannot write the log file {logPath}: {e.Message}");
                return ExitBadCommandLine;
            }
        }
        try { return RunGame(); }
        finally { _logFile?.Dispose(); }
    }

    private int RunGame()
    {
        var pending = new List<string>();
        var store = new FileStore(DataFolder.SettingsFile(_dataDir), pending.Add);
        _engine = new Furlong.Engine.Engine(new EngineOptions { Store = store, Seed = _options.Seed, MaxFrameSeconds = 0.1f });
        _engine.Log.Written += WriteLogLine;
        foreach (var line in pending) _engine.Log.Write(line);
        _engine.Log.Write($"Settings: {store.FilePath}");

        GameScenes.Register(_engine);
        if (_options.Scene is { } scene && !_engine.Scenes.Contains(scene))
        {
            Console.Error.WriteLine($"Furlong: there is no scene \"{scene}\". Scenes: {string.Join(", ", Enumerable.Range(0, _engine.Scenes.Count).Select(_engine.Scenes.NameAt))}");
            return ExitBadCommandLine;
        }

        var unclaimed = _options.Unclaimed.ToList();
        _bench = WindowBench.Claim(unclaimed, _options.Scene, _options.Frames, _options.FixedStep, out var benchError);
        if (benchError is not null) { Console.Error.WriteLine($"Furlong: {benchError}"); return ExitBadCommandLine; }
        if (_bench is not null) WindowBench.SetUpRace(store, _options.Scene!);
        var request = new HostStandInRequest(_engine, unclaimed, () => _quitRequested = true, _engine.Log.Write);
        CreateHostStandIn(request);
        if (request.Error is { } standInError)
        {
            Console.Error.WriteLine($"Furlong: {standInError}");
            return ExitBadCommandLine;
        }
        if (unclaimed.Count > 0)
        {
            Console.Error.WriteLine($"Furlong: unknown option {unclaimed[0]} (see --help)");
            return ExitBadCommandLine;
        }
        _standIn = request.StandIn;
        _standInTexts = request.Texts;

        if (!OpenWindow(out var windowError))
        {
            RemoveNativeCaptures();
            Console.Error.WriteLine($"Furlong: the window cannot be opened: {windowError}");
            return ExitNoWindow;
        }
        // Ctrl+C, a terminal closing or a polite kill end the game like closing the window, so the settings are saved.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        try
        {
            Play(store);
            return ExitOk;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Furlong: the game stopped after an error: {e}");
            TrySave(store);
            return ExitFailed;
        }
        finally
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            RemoveNativeCaptures();
        }
    }

    private void RemoveNativeCaptures()
    {
        if (_nativeCaptures is null) return;
        try { Directory.Delete(_nativeCaptures, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        _nativeCaptures = null;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _quitRequested = true;
    }

    private bool OpenWindow(out string error)
    {
        if (DisplayProbe.Problem(Environment.GetEnvironmentVariable, out var probe) is { } problem)
        {
            error = problem;
            return false;
        }
        using var display = probe;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool software = SoftwareGl.Likely();
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (software ? 0 : ConfigFlags.Msaa4xHint));
        if (software) _engine.Log.Write("Drawing in software (no graphics device): edges are not smoothed, to keep the frame rate");
        // The native library saves its own F12 captures into the folder that is current when the window
        // opens; open it inside a private scratch folder (removed at the end) so F12 saves only ours.
        var current = Environment.CurrentDirectory;
        _nativeCaptures = Directory.CreateTempSubdirectory("furlong-native-").FullName;
        Environment.CurrentDirectory = _nativeCaptures;
        try { Raylib.InitWindow(_options.Width, _options.Height, Title); }
        finally { Environment.CurrentDirectory = current; }
        if (!Raylib.IsWindowReady())
        {
            error = "the graphics system refused to open it (no OpenGL 3.3 driver?)";
            return false;
        }
        Raylib.SetWindowMinSize(320, 240);
        // Escape is the game's pause key, not a way out; F12 is our screenshot key.
        Raylib.SetExitKey(KeyboardKey.Null);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(refresh is >= 30 and <= 360 ? refresh : 60);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        error = "";
        return true;
    }

    private void Play(FileStore store)
    {
        var chinese = FontLocator.ForThisSystem().Locate(_engine.Log.Write);
        var latin = FontLocator.LatinForThisSystem().Locate(_engine.Log.Write);
        _engine.Log.Write(FontLocator.Describe(chinese, latin));
        var texts = GameTexts.LiteralsOf(typeof(GameScenes).Assembly).ToList();
        if (_engine.Resources.LoadText("My/lang") is { } table) texts.Add(table);
        texts.AddRange(_standInTexts);
        var counters = new DrawCounters();
        var text = new TextRenderer(chinese, latin, GlyphSet.Codepoints(texts), _engine.Log.Write, counters);
        if (text.CoveredCount < text.WantedCount)
            _engine.Log.Write($"Font: {text.WantedCount - text.CoveredCount} of the game's {text.WantedCount} characters are in none of the fonts");

        var pictures = new PictureDrawer(text);
        using var scene = new SceneRenderer(counters);
        if (!scene.ShaderValid) _engine.Log.Write("The lighting shader could not be compiled; meshes are drawn unlit");
        var overlay = new OverlayRenderer(text, pictures);
        var ads = new AdsOverlay(text);
        var toasts = new ToastOverlay(text);
        var hostDrawing = new HostDrawing(text, pictures, _engine.Screen);
        using var audio = AudioPlayer.Open(_options.Mute, _engine.Log.Write);

        var bindings = ControlBindings.Load(_dataDir, _engine.Log.Write);
        var mapper = new InputMapper(_engine, bindings);
        var devices = new RaylibDevices();
        devices.GamepadConnected += name => _engine.Log.Write($"Gamepad: {name}");
        var device = new DeviceState();

        string? screenshotPath = null;
        bool lastFrame = false;
        _engine.DrawHook = () =>
        {
            Raylib.BeginDrawing();
            counters.BeginFrame();
            scene.Draw(_engine, _engine.Screen.Width, _engine.Screen.Height);
            overlay.Draw(_engine);
            _standIn?.Draw(hostDrawing);
            ads.Draw(_engine.Ads, _engine.Screen);
            toasts.Draw(_engine.Toasts, _engine.Screen, _engine.Time.RealTime);
            if (screenshotPath is not null)
            {
                var problem = Screenshot.Save(screenshotPath);
                _engine.Log.Write(problem is null ? $"Screenshot: {screenshotPath}" : $"Screenshot {screenshotPath} not saved: {problem}");
                screenshotPath = null;
            }
            Raylib.EndDrawing();
        };

        _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_options.Scene is { } direct && DirectStart.Prepare(store, direct) is { } prepared) _engine.Log.Write(prepared);
        _engine.Start(_options.Scene, runStartupHook: _options.Scene is null);
        audio.Prepare(_engine.Sound);
        _bench?.Attach(_engine, _options.Frames, counters);

        bool wasFocused = Raylib.IsWindowFocused();
        bool mouseWasDown = false;
        long frame = 0;
        while (!lastFrame && !_quitRequested && !_engine.QuitRequested && !Raylib.WindowShouldClose())
        {
            frame++;
            float seconds = _options.FixedStep ? FixedFrame : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
            devices.Read(device);
            if (devices.FullscreenPressed) Raylib.ToggleBorderlessWindowed();
            if (devices.ScreenshotPressed) screenshotPath = Path.Combine(_dataDir, $"furlong-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            bool focused = Raylib.IsWindowFocused();
            if (wasFocused && !focused && _options.PauseOnFocusLoss && _engine.Time.TimeScale > 0 && mapper.IsShown("pause"))
            {
                mapper.Tap("pause");
                _engine.Log.Write("Window lost focus: the race is paused");
            }
            wasFocused = focused;

            AdsOverlay.HandleClick(_engine.Ads, _engine.Screen, device.Mouse, mouseWasDown && !device.MouseDown);
            mouseWasDown = device.MouseDown;
            _standIn?.Update(seconds, device.Mouse, device.MouseDown);
            mapper.Blocked = AdsOverlay.Covers(_engine.Ads) || (_standIn?.CapturesInput ?? false);
            mapper.Stage(device, seconds);

            lastFrame = _options.Frames > 0 && frame >= _options.Frames;
            if (lastFrame && _options.Screenshot is { } path) screenshotPath = Path.GetFullPath(path);
            _bench?.BeforeFrame();
            if (_bench is { Frozen: true }) _engine.DrawHook?.Invoke(); else _engine.Step(seconds);
            _bench?.AfterFrame();
            audio.Update(_engine);
            text.EndFrame();
        }
        if (_bench is not null) _engine.Log.Write(_bench.Finish());
        _engine.DrawHook = null;
        TrySave(store);
        text.Dispose();
    }

    private void TrySave(IStore store)
    {
        // A value set but not yet saved (an unlock just earned) must not be lost when the window closes.
        try { store.Save(); }
        catch (Exception e) { Console.Error.WriteLine($"Furlong: settings could not be saved: {e.Message}"); }
    }

    private void WriteLogLine(string line)
    {
        Console.Out.WriteLine(line);
        _logFile?.WriteLine(line);
    }
}
