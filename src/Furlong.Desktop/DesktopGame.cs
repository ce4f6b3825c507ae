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
using Furlong.Game.Frontend;
using Furlong.Game.Scenes;
using Raylib_cs;

namespace Furlong.Desktop;

/// <summary>
/// The game in a window: opens it, hands the engine the measured frame time, the screen size and
/// the player's input, draws the engine's state after each update, plays the sounds, and saves the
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
    private readonly DesktopStartup _startup;
    private readonly string _dataDir;
    private Furlong.Engine.Engine _engine = null!;
    private IHostStandIn? _standIn;
    private volatile bool _quitRequested;
    private string? _nativeCaptures;
    private readonly WindowBench? _bench;
    private bool _showAds;
    private string? _lastScreenshotProblem;
    private FramePacer _pacer = new(60);
    /// <summary>This game's hold on the data folder; when another game has it, nothing is saved there in this run.</summary>
    private DataFolderLock? _folderLock;

    // What a run in the window works with, made by SetUp and kept for the frames.
    private TextRenderer _text = null!;
    private DrawCounters _counters = null!;
    private SceneRenderer _sceneRenderer = null!;
    private OverlayRenderer _overlay = null!;
    private AdsOverlay _ads = null!;
    private ToastOverlay _toasts = null!;
    private KeyHints _hints = null!;
    private HostDrawing _hostDrawing = null!;
    private AudioPlayer _audio = null!;
    private DesktopSettingsHost _settings = null!;
    private InputMapper _mapper = null!;
    private RaylibDevices _devices = null!;
    private readonly DeviceState _device = new();
    private readonly MenuNavigator _navigator = new();
    private string? _screenshotPath;
    private bool _lastFrame;
    // Drawn by the software rasteriser: no multisampling, and every triangle of the overlays costs.
    private bool _software;
    // The window's own files that could not be read in full at start, said on screen once it shows.
    private readonly List<string> _damagedWindowFiles = new(2);
    private bool _wasFocused;
    private bool _mouseWasDown;
    private long _frame;

    // The command line's window size while it stands for the run, and the settings' size last applied.
    private (int Width, int Height)? _runSize;
    private int _chosenSize;

    // What the frame pacer compared the last frame with.
    private Vector2 _lastMouse;
    private int _lastWidth, _lastHeight;

    private DesktopGame(DesktopOptions options, DesktopStartup startup)
    {
        _options = options;
        _startup = startup;
        _dataDir = startup.DataDir;
        _bench = startup.Bench;
    }

    /// <summary>Runs the game with the parsed command line; returns the process exit code.</summary>
    public static int Run(DesktopOptions options)
    {
        using var startup = new DesktopStartup(options);
        return startup.Begin() ?? new DesktopGame(options, startup).RunGame();
    }

    /// <summary>Help text: the game's own options, then any the host-activity stand-in adds.</summary>
    public static string Help()
    {
        var text = new StringBuilder(DesktopOptions.Usage);
        text.AppendLine().AppendLine("Race courses, the scenes of their flat and hurdles races (--scene NAME):");
        foreach (var line in HostEntry.CourseSceneLines) text.Append("  ").AppendLine(line);
        text.AppendLine().AppendLine("Benchmark:").Append(WindowBench.Usage);
        text.AppendLine().AppendLine();
        foreach (var line in HostStandInFactory.HelpLines) text.AppendLine(line);
        return text.ToString();
    }

    /// <summary>The engine and the game on it, then the window and the play in it.</summary>
    private int RunGame()
    {
        // Before anything reads or clears the folder: a second game must not clear the first one's saves under way.
        using var folderLock = _folderLock = DataFolderLock.Take(_dataDir, line => Console.Error.WriteLine($"Furlong: {line}"));
        var store = CreateEngine();
        PrepareGame(store);
        return PlayInWindow(store);
    }

    private string? HeldBack => _folderLock?.HeldBy;

    /// <summary>The store and the engine on it, with the log and the save notices wired.</summary>
    private FileStore CreateEngine()
    {
        // What the store says before the engine exists waits here; later lines (a save that failed) go straight to the log.
        var pending = new List<string>();
        Action<string> report = pending.Add;
        var store = new FileStore(DataFolder.SettingsFile(_dataDir), line => report(line), heldBack: HeldBack is not null);
        _engine = new Furlong.Engine.Engine(new EngineOptions { Store = store, Seed = _options.Seed, MaxFrameSeconds = 0.1f });
        _engine.Log.Written += _startup.WriteLogLine;
        _engine.Log.Write(BuildInfo.Banner);
        foreach (var line in pending) _engine.Log.Write(line);
        report = _engine.Log.Write;
        _engine.Toasts.Raised += notice => _engine.Log.Write("Notice: " + notice);
        _ = HostEntry.WatchSaves(store, _engine);
        _engine.Log.Write($"Settings: {store.FilePath}");
        return store;
    }

    /// <summary>The records folder, the game's scenes, a benchmark's race, the host stand-in, the machine's language, the adverts.</summary>
    private void PrepareGame(FileStore store)
    {
        HostEntry.UseRecords(_engine, _dataDir, HeldBack, _options.Autopilot, _options.NoGhost);
        if (_options.Assists is { } assists) HostEntry.RideWithAssists(_engine, assists);
        HostEntry.UseReplays(_engine, _dataDir, HeldBack);
        HostEntry.UseSeasonOptions(_engine, _options.AutopilotRider, _options.SeasonDifficulty);
        HostEntry.Register(_engine);
        if (_bench is not null && _options.Replay is null) HostEntry.PrepareBenchmarkRace(store, _options.Scene!);
        _standIn = HostStandInFactory.Install(_engine, _startup.StandIn);
        _engine.Machine.Language = SystemLanguage.Read(Environment.GetEnvironmentVariable);
        // Adverts come with a host; without one the player sees none unless asked for (to try the advert paths).
        _showAds = _standIn is not null || _options.AdsPlaceholder;
        // Played on rather than refused: the first game's records stay safe, and this one says it keeps nothing.
        if (HeldBack is { } why) _engine.Log.Write($"Data folder in use: {why}; this game saves no progress, records or settings.");
    }

    /// <summary>Opens the window and plays in it; the exit code says how the run ended.</summary>
    private int PlayInWindow(FileStore store)
    {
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
            _startup.LeaveCrashReport(_engine.Scenes.ActiveName, _engine.Log.Lines, e);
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
        bool software = _software = SoftwareGl.Likely();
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
        _pacer = new FramePacer(refresh is >= 30 and <= 360 ? refresh : 60, realTime: !_options.FixedStep);
        Raylib.SetTargetFPS(_pacer.FullRate);
        if (_options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        DrawOpeningFrame();
        error = "";
        return true;
    }

    /// <summary>
    /// The window's first picture, before the fonts, the renderers and the first scene are made (about
    /// a second on a software renderer): a dark screen saying it is loading, never an empty window.
    /// </summary>
    private static void DrawOpeningFrame()
    {
        const string text = "Loading...";
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(14, 22, 20, 255));
        int size = Math.Max(20, Raylib.GetScreenHeight() / 24);
        int width = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (Raylib.GetScreenWidth() - width) / 2, Raylib.GetScreenHeight() * 3 / 4 - size, size, new Color(240, 230, 200, 255));
        Raylib.EndDrawing();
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

    /// <summary>The game in the window: set up, one frame after another until it ends, then shut down.</summary>
    private void Play(FileStore store)
    {
        try
        {
            SetUp(store);
            while (!_lastFrame && !_quitRequested && !_engine.QuitRequested && !Raylib.WindowShouldClose()) RunFrame();
            ShutDown(store);
        }
        finally
        {
            _audio?.Dispose();
            _sceneRenderer?.Dispose();
        }
    }

    /// <summary>Fonts, renderers, sound, settings and input; then the first scene starts.</summary>
    private void SetUp(FileStore store)
    {
        var chinese = FontLocator.ForThisSystem().Locate(_engine.Log.Write);
        var latin = FontLocator.LatinForThisSystem().Locate(_engine.Log.Write);
        _engine.Log.Write(FontLocator.Describe(chinese, latin));
        var texts = GameTexts.LiteralsOf(HostEntry.Code).ToList();
        if (_engine.Resources.LoadText("My/lang") is { } table) texts.Add(table);
        texts.AddRange(HostStandInFactory.Texts);
        _counters = new DrawCounters();
        _text = new TextRenderer(chinese, latin, GlyphSet.Codepoints(texts), _engine.Log.Write, _counters);
        if (_text.CoveredCount < _text.WantedCount)
            _engine.Log.Write($"Font: {_text.WantedCount - _text.CoveredCount} of the game's {_text.WantedCount} characters are in none of the fonts");

        var pictures = new PictureDrawer(_text);
        _sceneRenderer = new SceneRenderer(_counters);
        if (!_sceneRenderer.ShaderValid) _engine.Log.Write("The lighting shader could not be compiled; meshes are drawn unlit");
        // Sprites for the overlays only where the window has no multisampling to lose (see HudSprites).
        _overlay = new OverlayRenderer(_text, pictures, sprites: _software);
        _ads = new AdsOverlay(_text, _engine);
        _toasts = new ToastOverlay(_text);
        _hints = new KeyHints(_text, sprites: _software);
        _hostDrawing = new HostDrawing(_text, pictures, _engine.Screen);
        _audio = AudioPlayer.Open(_options.Mute, _engine.Log.Write);

        // Every line the two files report as they are read is a problem with them; the player hears of it once the window shows.
        var controlsProblems = 0;
        var bindings = ControlBindings.Load(_dataDir, line => { controlsProblems++; _engine.Log.Write(line); }, heldBack: HeldBack is not null);
        if (controlsProblems > 0) _damagedWindowFiles.Add(ControlBindings.FileName);
        var windowProblems = 0;
        _settings = new DesktopSettingsHost(_dataDir, bindings, line => { windowProblems++; _engine.Log.Write(line); },
            file => HostEntry.SettingsNotSaved(_engine, file), savingHeldBack: HeldBack is not null);
        if (windowProblems > 0) _damagedWindowFiles.Add(DesktopSettingsFile.FileName);
        HostEntry.AttachSettings(_engine, _settings);
        // --fullscreen stands for this run; the stored choice is not changed by it.
        // A size on the command line stands for this run, until the player picks one in the settings.
        if (_options.Width != DesktopOptions.DefaultWidth || _options.Height != DesktopOptions.DefaultHeight) _runSize = (_options.Width, _options.Height);
        _chosenSize = _settings.Values.WindowSize;
        ApplyWindow(_settings.Values with { Fullscreen = _settings.Values.Fullscreen || _options.Fullscreen }, resize: _settings.Values.WindowSize != 0 && _runSize is null);
        _engine.Machine.Controls = ControlHints.Of(_settings.Bindings);
        _mapper = new InputMapper(_engine, _settings.Bindings);
        _devices = new RaylibDevices();
        _devices.GamepadConnected += name => _engine.Log.Write($"Gamepad: {name}");

        _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (_options.Scene is { } direct && HostEntry.PrepareDirectStart(store, direct) is { } prepared) _engine.Log.Write(prepared);
        string? first = _options.Scene;
        if (_options.Replay is { } replay)
        {
            // Checked with the command line; a file changed since is refused here, and the title opens instead.
            first = HostEntry.PrepareReplayStart(_engine, replay, out var problem);
            _engine.Log.Write(first is null ? $"Replay not played: {problem}" : $"Playing the replay {replay} ({first})");
        }
        _engine.Start(first, runStartupHook: first is null);
        // Once the window shows something: the notice must not run out while the window opens.
        if (HeldBack is not null) HostEntry.DataFolderInUse(_engine);
        foreach (var file in _damagedWindowFiles) HostEntry.WindowFileDamaged(_engine, file);
        if (chinese is null) LanguageFallback.ForMissingChineseFont(_engine);
        _audio.Prepare(_engine.Sound);
        _bench?.Attach(_engine, _options.Frames, _counters);
        _wasFocused = Raylib.IsWindowFocused();
    }

    /// <summary>
    /// One frame in two steps. Update: the devices and settings, the host's overlays, the game's input,
    /// the pace, the engine's update. Draw: the frame as the update left it, after which the engine
    /// ends the frame (a scene asked for loads once the old one's last picture is on screen). Then the sound.
    /// </summary>
    private void RunFrame()
    {
        _frame++;
        float seconds = _options.FixedStep ? FixedFrame : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.1f);
        Update(seconds);
        Draw();
        if (_options.CrashTest) throw new InvalidOperationException("--crash-test: the game fails on purpose after its first frame");
        _audio.Update(_engine);
        _text.EndFrame();
    }

    private void Update(float seconds)
    {
        ReadDevicesAndSettings();
        PauseOnFocusLoss();
        FeedOverlays(seconds);
        StageInput(seconds);
        PaceFrame(_device);
        _lastFrame = _options.Frames > 0 && _frame >= _options.Frames;
        if (_lastFrame && _options.Screenshot is { } path) _screenshotPath = Path.GetFullPath(path);
        _bench?.BeforeFrame();
        // A frozen benchmark draws the same frame over and over.
        if (_bench is not { Frozen: true }) _engine.Update(seconds);
    }

    private void Draw()
    {
        _bench?.BeforeDraw();
        DrawFrame();
        _bench?.AfterDraw();
        if (_bench is not { Frozen: true }) _engine.EndFrame();
        _bench?.AfterFrame();
    }

    /// <summary>The keyboard, mouse and pad, and what the settings changed since the last frame.</summary>
    private void ReadDevicesAndSettings()
    {
        _devices.Read(_device);
        if (_settings.Capture(_device)) _device.Clear(); // a key pressed for a rebinding presses nothing else
        if (!ReferenceEquals(_mapper.Bindings, _settings.Bindings))
        {
            // A rebinding or a reset of the keys: the race and the help page follow at once.
            _mapper = new InputMapper(_engine, _settings.Bindings);
            _engine.Machine.Controls = ControlHints.Of(_settings.Bindings);
        }
        if (_devices.FullscreenPressed)
        {
            // The window's own state decides, not the stored choice: a run started with --fullscreen
            // stores nothing, and F11 must still bring it back to a window.
            var toggled = _settings.Values with { Fullscreen = !IsFullscreen() };
            _settings.Apply(toggled);
            _settings.WindowChanged = false;
            ApplyWindow(toggled, resize: true);
        }
        if (_settings.WindowChanged)
        {
            _settings.WindowChanged = false;
            if (_settings.Values.WindowSize != _chosenSize) { _runSize = null; _chosenSize = _settings.Values.WindowSize; }
            ApplyWindow(_settings.Values, resize: true);
        }
        _audio.PlayerMaster = _settings.Values.MasterVolume;
        _audio.PlayerMusic = _settings.Values.MusicVolume;
        _audio.PlayerEffects = _settings.Values.EffectsVolume;
        if (_devices.ScreenshotPressed) _screenshotPath = Path.Combine(_dataDir, $"furlong-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        _engine.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>A window that loses the focus pauses a running race, as a phone's game does when it goes to the background.</summary>
    private void PauseOnFocusLoss()
    {
        bool focused = Raylib.IsWindowFocused();
        if (_wasFocused && !focused && _options.PauseOnFocusLoss && _engine.Time.TimeScale > 0 && _mapper.IsShown("pause"))
        {
            _mapper.Tap("pause");
            _engine.Log.Write("Window lost focus: the race is paused");
        }
        _wasFocused = focused;
    }

    /// <summary>The adverts and the host stand-in hear the mouse and the dialog keys before the game does.</summary>
    private void FeedOverlays(float seconds)
    {
        if (_showAds) AdsOverlay.HandleClick(_engine.Ads, _engine.Screen, _device.Mouse, _mouseWasDown && !_device.MouseDown);
        _mouseWasDown = _device.MouseDown;
        _navigator.DialogKeys(_device, out bool confirmKey, out bool backKey);
        if (_standIn is { CapturesInput: true } standIn && (confirmKey || backKey))
        {
            standIn.PressByKey(confirmKey);
            _navigator.SwallowDialogKeys(_device);
        }
        _standIn?.Update(seconds, _device.Mouse, _device.MouseDown);
    }

    /// <summary>The game's input for this frame, unless an advert or the stand-in covers the game.</summary>
    private void StageInput(float seconds)
    {
        _mapper.Blocked = (_showAds && AdsOverlay.Covers(_engine.Ads)) || (_standIn?.CapturesInput ?? false);
        if (!_mapper.Blocked) _navigator.Update(_engine.Focus, _device, _mapper.RaceControlsShown(), seconds);
        _mapper.Stage(_device, seconds);
    }

    /// <summary>The picture: the scene, the game's overlays, the host's, the adverts, a screenshot when asked, the notices.</summary>
    private void DrawFrame()
    {
        Raylib.BeginDrawing();
        _counters.BeginFrame();
        _sceneRenderer.Draw(_engine, _engine.Screen.Width, _engine.Screen.Height);
        _overlay.Draw(_engine, HostEntry.TextScale(_engine));
        _hints.Draw(_mapper, _navigator.LastUsed, _engine.Screen.UiScale);
        _standIn?.Draw(_hostDrawing);
        if (_showAds) _ads.Draw(_engine.Ads, _engine.Screen);
        if (_settings.Values.ShowFrameRate) Raylib.DrawFPS((int)FrameCounterPlace.Left, (int)FrameCounterPlace.Top(_engine.Focus.Candidates, _engine.Screen.Height));
        if (_screenshotPath is not null) TakeScreenshot(_screenshotPath);
        _toasts.Draw(_engine.Toasts, _engine.Screen, _engine.Time.RealTime);
        Raylib.EndDrawing();
    }

    /// <summary>Saves the picture drawn so far; a scripted run's last picture that fails makes the run fail.</summary>
    private void TakeScreenshot(string path)
    {
        var problem = Screenshot.Save(path);
        _engine.Log.Write(problem is null ? $"Screenshot: {path}" : $"Screenshot {path} not saved: {problem}");
        if (_lastFrame && _options.Screenshot is not null && problem is not null) _lastScreenshotProblem = $"the screenshot {path} could not be written: {problem}";
        // The picture is taken before the notice is drawn, so the notice is not in it.
        if (!_lastFrame) HostEntry.ScreenshotTaken(_engine, Path.GetFileName(path), problem);
        _screenshotPath = null;
    }

    /// <summary>The benchmark's figures, the settings saved, the font let go.</summary>
    private void ShutDown(FileStore store)
    {
        if (_bench is not null) _engine.Log.Write(_bench.Finish());
        TrySave(store);
        _text.Dispose();
    }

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
            || device.AnyKey || device.AnyPadButton || MathF.Abs(device.PadStickX) > 0.1f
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
    private void ApplyWindow(SettingsValues values, bool resize)
    {
        bool leaving = !values.Fullscreen && IsFullscreen();
        if (values.Fullscreen != IsFullscreen()) Raylib.ToggleBorderlessWindowed();
        if (!resize || values.Fullscreen) return;
        var (w, h) = _runSize ?? DesktopSettingsHost.Sizes[Math.Clamp(values.WindowSize, 0, DesktopSettingsHost.Sizes.Length - 1)];
        // Leaving fullscreen, the window comes back at the size the settings show (or the command
        // line's, for this run), not at whatever it had before (the screen's own size, for a run
        // that started in fullscreen); the size
        // reported right after the toggle may still be the fullscreen one, so it is set regardless.
        if (leaving || Raylib.GetScreenWidth() != w || Raylib.GetScreenHeight() != h) Raylib.SetWindowSize(w, h);
    }

    private void TrySave(IStore store)
    {
        // A value set but not yet saved (an unlock just earned) must not be lost when the window closes.
        try { store.Save(); }
        catch (Exception e) { Console.Error.WriteLine($"Furlong: settings could not be saved: {e.Message}"); }
    }
}
