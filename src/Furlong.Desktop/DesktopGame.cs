using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Furlong.Desktop.Audio;
using Furlong.Desktop.Bench;
using Furlong.Desktop.Cli;
using Furlong.Desktop.Fonts;
using Furlong.Desktop.Host;
using Furlong.Desktop.Input;
using Furlong.Desktop.Rendering;
using Furlong.Desktop.Settings;
using Furlong.Desktop.Storage;
using Furlong.Engine;
using Furlong.Game.Channel;
using Furlong.Game.Records;
using Furlong.Game.Scenes;
using Raylib_cs;

namespace Furlong.Desktop;

/// <summary>
/// The game in a window: opens it, hands the engine the measured frame time, the screen size and
/// the player's input, draws the engine's state from its draw hook, plays the sounds, and saves the
/// store when the game ends normally.
/// </summary>
public sealed class DesktopGame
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
    private bool _showAds;
    private string? _lastScreenshotProblem;
    private FramePacer _pacer = new(60);
    /// <summary>The arguments left for the host-activity stand-in once the game and the benchmark took theirs.</summary>
    private List<string> _standInArgs = new();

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
        HostStandInFactory.Create(request);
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
        // The whole command line is checked before anything is touched: a run refused with exit 2
        // makes no data folder, loads no settings and moves no damaged file aside.
        if (CheckCommandLine() is { } refusal)
        {
            Console.Error.WriteLine($"Furlong: {refusal}");
            return ExitBadCommandLine;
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
        try { Directory.CreateDirectory(_dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Furlong: the data folder {_dataDir} cannot be created ({e.Message}); settings will not be kept.");
        }
        try { return RunGame(); }
        finally { _logFile?.Dispose(); }
    }

    /// <summary>
    /// What is wrong with the command line (an unknown scene or option, a bad benchmark or stand-in
    /// setting), or null. It asks a scratch engine with a store in memory, so nothing on disk is read.
    /// </summary>
    private string? CheckCommandLine()
    {
        var scratch = new Furlong.Engine.Engine(new EngineOptions { Store = new MemoryStore() });
        HostEntry.Register(scratch);
        if (_options.Scene is { } scene && !scratch.Scenes.Contains(scene))
            return $"there is no scene \"{scene}\". Scenes: {string.Join(", ", Enumerable.Range(0, scratch.Scenes.Count).Select(scratch.Scenes.NameAt))}";
        var unclaimed = _options.Unclaimed.ToList();
        _bench = WindowBench.Claim(unclaimed, _options.Scene, _options.Frames, _options.FixedStep, out var benchError);
        if (benchError is not null) return benchError;
        _standInArgs = unclaimed.ToList();
        var request = new HostStandInRequest(scratch, unclaimed, () => { }, _ => { });
        HostStandInFactory.Create(request);
        if (request.Error is { } standInError) return standInError;
        if (unclaimed.Count > 0) return $"unknown option {unclaimed[0]} (see --help)";
        return null;
    }

    private int RunGame()
    {
        // What the store says before the engine exists waits here; later lines (a save that failed) go straight to the log.
        var pending = new List<string>();
        Action<string> report = pending.Add;
        var store = new FileStore(DataFolder.SettingsFile(_dataDir), line => report(line));
        _engine = new Furlong.Engine.Engine(new EngineOptions { Store = store, Seed = _options.Seed, MaxFrameSeconds = 0.1f });
        _engine.Log.Written += WriteLogLine;
        _engine.Log.Write(BuildInfo.Banner);
        foreach (var line in pending) _engine.Log.Write(line);
        report = _engine.Log.Write;
        _engine.Toasts.Raised += notice => _engine.Log.Write("Notice: " + notice);
        _ = new SaveNotices(store, _engine.Toasts, SaveTexts.Failed, SaveTexts.Recovered);
        _engine.Log.Write($"Settings: {store.FilePath}");

        HostEntry.UseRecords(_engine, new FileRecordFolder(_dataDir), _options.Autopilot, _options.NoGhost);
        HostEntry.Register(_engine);
        if (_bench is not null) HostEntry.PrepareBenchmarkRace(store, _options.Scene!);
        var request = new HostStandInRequest(_engine, _standInArgs.ToList(), () => _quitRequested = true, _engine.Log.Write);
        HostStandInFactory.Create(request);
        _standIn = request.StandIn;
        _standInTexts = request.Texts;
        _engine.Machine.Language = SystemLanguage.Read(Environment.GetEnvironmentVariable);
        // Adverts come with a host; without one the player sees none unless asked for (to try the advert paths).
        _showAds = _standIn is not null || _options.AdsPlaceholder;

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
            // A scripted run asked for its picture: without it the run did not do what it was for.
            if (_lastScreenshotProblem is { } problem)
            {
                Console.Error.WriteLine($"Furlong: {problem}");
                return ExitFailed;
            }
            return ExitOk;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Furlong: the game stopped after an error: {e}");
            LeaveCrashReport(e);
            TrySave(store);
            return ExitFailed;
        }
        finally
        {
            if (Raylib.IsWindowReady()) Raylib.CloseWindow();
            RemoveNativeCaptures();
        }
    }

    private void LeaveCrashReport(Exception error)
    {
        var now = DateTime.UtcNow;
        var report = CrashReport.Compose(BuildInfo.Version, _engine.Scenes.ActiveName, error, _engine.Log.Lines, now);
        try { Console.Error.WriteLine($"Furlong: a crash report is in {CrashReport.Write(_dataDir, report, now)}"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Furlong: the crash report could not be written into {_dataDir}: {e.Message}");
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
        _nativeCaptures = NativeScratch.Create(Path.GetTempPath(), _engine.Log.Write);
        Environment.CurrentDirectory = _nativeCaptures;
        try { Raylib.InitWindow(_options.Width, _options.Height, Title); }
        finally { Environment.CurrentDirectory = current; }
        if (!Raylib.IsWindowReady())
        {
            error = "the graphics system refused to open it (no OpenGL 3.3 driver?)";
            return false;
        }
        Raylib.SetWindowMinSize(320, 240);
        ShowIcon();
        // Escape is the game's pause key, not a way out; F12 is our screenshot key.
        Raylib.SetExitKey(KeyboardKey.Null);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        _pacer = new FramePacer(refresh is >= 30 and <= 360 ? refresh : 60);
        Raylib.SetTargetFPS(_pacer.FullRate);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        error = "";
        return true;
    }

    /// <summary>The game's own icon in the title bar and the task bar.</summary>
    private static unsafe void ShowIcon()
    {
        var pixels = AppIcon.Pixels(AppIcon.DefaultSize);
        var image = Raylib.GenImageColor(AppIcon.DefaultSize, AppIcon.DefaultSize, Color.Blank);
        Marshal.Copy(pixels, 0, (IntPtr)image.Data, pixels.Length);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private void Play(FileStore store)
    {
        var chinese = FontLocator.ForThisSystem().Locate(_engine.Log.Write);
        var latin = FontLocator.LatinForThisSystem().Locate(_engine.Log.Write);
        _engine.Log.Write(FontLocator.Describe(chinese, latin));
        var texts = GameTexts.LiteralsOf(HostEntry.Code).ToList();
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
        var ads = new AdsOverlay(text, _engine);
        var toasts = new ToastOverlay(text);
        var hints = new KeyHints(text);
        var hostDrawing = new HostDrawing(text, pictures, _engine.Screen);
        using var audio = AudioPlayer.Open(_options.Mute, _engine.Log.Write);

        var settings = new DesktopSettingsHost(_dataDir, ControlBindings.Load(_dataDir, _engine.Log.Write), _engine.Log.Write,
            file => HostEntry.SettingsNotSaved(_engine, file));
        HostEntry.AttachSettings(_engine, settings);
        // --fullscreen stands for this run; the stored choice is not changed by it.
        ApplyWindow(settings.Values with { Fullscreen = settings.Values.Fullscreen || _options.Fullscreen }, resize: settings.Values.WindowSize != 0 && _options.Width == DesktopOptions.DefaultWidth && _options.Height == DesktopOptions.DefaultHeight);
        _engine.Machine.Controls = ControlHints.Of(settings.Bindings);
        var mapper = new InputMapper(_engine, settings.Bindings);
        var devices = new RaylibDevices();
        devices.GamepadConnected += name => _engine.Log.Write($"Gamepad: {name}");
        var device = new DeviceState();
        var navigator = new MenuNavigator();

        string? screenshotPath = null;
        bool lastFrame = false;
        _engine.DrawHook = () =>
        {
            Raylib.BeginDrawing();
            counters.BeginFrame();
            scene.Draw(_engine, _engine.Screen.Width, _engine.Screen.Height);
            overlay.Draw(_engine);
            hints.Draw(mapper, navigator.LastUsed, _engine.Screen.UiScale);
            _standIn?.Draw(hostDrawing);
            if (_showAds) ads.Draw(_engine.Ads, _engine.Screen);
            if (settings.Values.ShowFrameRate) Raylib.DrawFPS(12, _engine.Screen.Height - 34);
            if (screenshotPath is not null)
            {
                var problem = Screenshot.Save(screenshotPath);
                _engine.Log.Write(problem is null ? $"Screenshot: {screenshotPath}" : $"Screenshot {screenshotPath} not saved: {problem}");
                if (lastFrame && _options.Screenshot is not null && problem is not null) _lastScreenshotProblem = $"the screenshot {screenshotPath} could not be written: {problem}";
                // The picture is taken before the notice is drawn, so the notice is not in it.
                if (!lastFrame) HostEntry.ScreenshotTaken(_engine, Path.GetFileName(screenshotPath), problem);
                screenshotPath = null;
            }
            toasts.Draw(_engine.Toasts, _engine.Screen, _engine.Time.RealTime);
            Raylib.EndDrawing();
        };

        _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_options.Scene is { } direct && HostEntry.PrepareDirectStart(store, direct) is { } prepared) _engine.Log.Write(prepared);
        _engine.Start(_options.Scene, runStartupHook: _options.Scene is null);
        if (chinese is null) LanguageFallback.ForMissingChineseFont(_engine);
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
            if (settings.Capture(device)) device.Clear(); // a key pressed for a rebinding presses nothing else
            if (!ReferenceEquals(mapper.Bindings, settings.Bindings))
            {
                // A rebinding or a reset of the keys: the race and the help page follow at once.
                mapper = new InputMapper(_engine, settings.Bindings);
                _engine.Machine.Controls = ControlHints.Of(settings.Bindings);
            }
            if (devices.FullscreenPressed) settings.Apply(settings.Values with { Fullscreen = !IsFullscreen() });
            if (settings.WindowChanged) { settings.WindowChanged = false; ApplyWindow(settings.Values, resize: true); }
            audio.PlayerMaster = settings.Values.MasterVolume;
            audio.PlayerMusic = settings.Values.MusicVolume;
            audio.PlayerEffects = settings.Values.EffectsVolume;
            if (devices.ScreenshotPressed) screenshotPath = Path.Combine(_dataDir, $"furlong-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            bool focused = Raylib.IsWindowFocused();
            if (wasFocused && !focused && _options.PauseOnFocusLoss && _engine.Time.TimeScale > 0 && mapper.IsShown("pause"))
            {
                mapper.Tap("pause");
                _engine.Log.Write("Window lost focus: the race is paused");
            }
            wasFocused = focused;

            if (_showAds) AdsOverlay.HandleClick(_engine.Ads, _engine.Screen, device.Mouse, mouseWasDown && !device.MouseDown);
            mouseWasDown = device.MouseDown;
            navigator.DialogKeys(device, out bool confirmKey, out bool backKey);
            if (_standIn is { CapturesInput: true } standIn && (confirmKey || backKey))
            {
                standIn.PressByKey(confirmKey);
                navigator.SwallowDialogKeys(device);
            }
            _standIn?.Update(seconds, device.Mouse, device.MouseDown);
            mapper.Blocked = (_showAds && AdsOverlay.Covers(_engine.Ads)) || (_standIn?.CapturesInput ?? false);
            if (!mapper.Blocked) navigator.Update(_engine.Focus, device, mapper.RaceControlsShown(), seconds);
            mapper.Stage(device, seconds);

            PaceFrame(device);

            lastFrame = _options.Frames > 0 && frame >= _options.Frames;
            if (lastFrame && _options.Screenshot is { } path) screenshotPath = Path.GetFullPath(path);
            _bench?.BeforeFrame();
            if (_bench is { Frozen: true }) _engine.DrawHook?.Invoke(); else _engine.Step(seconds);
            _bench?.AfterFrame();
            if (_options.CrashTest) throw new InvalidOperationException("--crash-test: the game fails on purpose after its first frame");
            audio.Update(_engine);
            text.EndFrame();
        }
        if (_bench is not null) _engine.Log.Write(_bench.Finish());
        _engine.DrawHook = null;
        TrySave(store);
        text.Dispose();
    }

    private Vector2 _lastMouse;
    private int _lastWidth, _lastHeight;

    /// <summary>
    /// The frame cap for this frame: full while anything moves or the player acts, low while the
    /// game is paused and still, a trickle while the window is minimised or hidden. The benchmark
    /// keeps its own uncapped rate.
    /// </summary>
    private void PaceFrame(DeviceState device)
    {
        if (_bench is not null) return;
        bool hidden = Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();
        bool paused = _engine.Time.TimeScale == 0f;
        int width = _engine.Screen.Width, height = _engine.Screen.Height;
        bool motion = device.Mouse != _lastMouse || device.MouseDown || device.RightMouseDown
            || Array.IndexOf(device.Keys, true) >= 0 || Array.IndexOf(device.PadButtons, true) >= 0 || MathF.Abs(device.PadStickX) > 0.1f
            || width != _lastWidth || height != _lastHeight
            || _engine.Toasts.Shown.Count > 0 || AdsOverlay.Covers(_engine.Ads) || (_standIn?.CapturesInput ?? false);
        _lastMouse = device.Mouse;
        (_lastWidth, _lastHeight) = (width, height);
        if (!_pacer.Update(hidden, paused, motion)) return;
        Raylib.SetTargetFPS(_pacer.Rate);
        _engine.Log.Write($"Frame pacing: {_pacer.Rate} frames a second ({_pacer.Reason switch { PaceReason.Hidden => "window hidden", PaceReason.Resting => "paused, nothing moving", _ => "full rate" }})");
    }

    private static bool IsFullscreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Brings the window to the settings: fullscreen on or off, and (when asked) the chosen size.</summary>
    private static void ApplyWindow(Furlong.Game.Frontend.SettingsValues values, bool resize)
    {
        if (values.Fullscreen != IsFullscreen()) Raylib.ToggleBorderlessWindowed();
        if (!resize || values.Fullscreen) return;
        var (w, h) = DesktopSettingsHost.Sizes[Math.Clamp(values.WindowSize, 0, DesktopSettingsHost.Sizes.Length - 1)];
        if (Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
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
