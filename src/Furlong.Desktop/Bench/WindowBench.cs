using System.Diagnostics;
using System.Globalization;
using System.Text;
using Furlong.Desktop.Rendering;
using Furlong.Engine;
using Furlong.Game.Automation;
using Furlong.Game.Scenes;
using Raylib_cs;

namespace Furlong.Desktop.Bench;

/// <summary>The views the windowed benchmark can watch the race in.</summary>
public enum BenchView { Chase, Broadcast }

/// <summary>
/// The windowed benchmark (--bench FILE): a scripted three-lap race in the real window, uncapped.
/// Frames up to a little after the go warm the race up; every later frame is timed (whole frame,
/// the engine's step, the drawing, the physics steps) and its managed allocations counted, and a
/// JSON summary is written at the end. Frozen, the measured frames only draw the race as it stood.
/// </summary>
public sealed class WindowBench : IStepObserver
{
    public const string Usage = """
          --bench FILE           run a scripted race (needs --scene with a course's race scene, e.g.
                                 game_normal or game_hurdles, --frames N and --fixed-step), uncapped,
                                 and write frame times to FILE
          --bench-view VIEW      chase (default) or broadcast, the stands' view of the whole field
          --bench-frozen         after the warm-up only draw, never step (the drawing-only cost)
          --bench FILE --replay R  race the recording R instead (no --scene; --frames N and --fixed-step),
                                 one recorded frame a frame, so two builds are measured on the same race
        """;

    /// <summary>Game seconds after the go before measuring starts: the field has spread out by then.</summary>
    private const float SettleSeconds = 3f;

    private readonly string _file;
    private readonly BenchView _view;
    private readonly bool _frozenMode;
    private Furlong.Engine.Engine _engine = null!;
    private RacePilot _pilot = null!;
    private long[] _frameTicks = Array.Empty<long>(), _drawTicks = Array.Empty<long>(), _stepTicks = Array.Empty<long>();
    private long[] _physicsTicks = Array.Empty<long>();
    private DrawCounters _counters = null!;
    // Per measured frame: the 3D pass's draw calls, vertices and state changes, and the glyphs drawn.
    private long[] _drawCalls = Array.Empty<long>(), _vertices = Array.Empty<long>(), _stateChanges = Array.Empty<long>(), _glyphs = Array.Empty<long>();
    private int _frames, _physicsSteps, _allocatingFrames, _viewPresses;
    // A frame runs from one call of BeforeFrame to the next, so the host's own work (input, sound,
    // text caches) counts with the engine's step and the drawing.
    private long _frameStart = -1, _stepStart, _drawStart, _drawThisFrame, _drawLast, _stepLast, _physicsStart, _bytesAtFrame, _bytesMeasured, _maxFrameBytes;
    private bool _measuring;
    private double _goTime = -1, _firstFrameSeconds = -1;
    private int _gc0, _gc1, _gc2;
    private TimeSpan _cpuAtStart, _cpuMeasured;

    private WindowBench(string file, BenchView view, bool frozen)
    {
        _file = file;
        _view = view;
        _frozenMode = frozen;
    }

    /// <summary>True while the measured frames only draw.</summary>
    public bool Frozen => _frozenMode && _measuring;

    /// <summary>
    /// Takes the benchmark's options out of <paramref name="args"/>; null when --bench is absent.
    /// <paramref name="error"/> says what is wrong with a benchmark command line.
    /// </summary>
    public static WindowBench? Claim(List<string> args, string? scene, int frames, bool fixedStep, out string? error, bool replay = false)
    {
        error = null;
        string? file = null;
        var view = BenchView.Chase;
        bool frozen = false, viewGiven = false;
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--bench" when i + 1 < args.Count: file = args[++i]; break;
                case "--bench": error = "--bench needs a file name"; return null;
                case "--bench-view" when i + 1 < args.Count:
                    string v = args[++i];
                    if (v == "chase") view = BenchView.Chase;
                    else if (v == "broadcast") view = BenchView.Broadcast;
                    else { error = $"--bench-view is chase or broadcast, not \"{v}\""; return null; }
                    viewGiven = true;
                    break;
                case "--bench-view": error = "--bench-view needs chase or broadcast"; return null;
                case "--bench-frozen": frozen = true; break;
                default: rest.Add(args[i]); break;
            }
        }
        args.Clear();
        args.AddRange(rest);
        if (file is null)
        {
            if (viewGiven || frozen) error = "--bench-view and --bench-frozen go with --bench FILE";
            return null;
        }
        if (replay) { if (frames <= 0) error = "--bench needs --frames N (the whole run, warm-up included)"; }
        else if (scene is null || !HostEntry.BenchmarkScenes.Contains(scene)) error = $"--bench needs --scene {string.Join(" or --scene ", HostEntry.BenchmarkScenes)}";
        else if (frames <= 0) error = "--bench needs --frames N (the whole run, warm-up included)";
        if (error is null && !fixedStep) error = "--bench needs --fixed-step, so every run steps the same race";
        return error is null ? new WindowBench(file, view, frozen) : null;
    }

    /// <summary>After the scene has started: uncaps the frame rate and takes over the step observer.</summary>
    public void Attach(Furlong.Engine.Engine engine, int frames, DrawCounters counters)
    {
        _engine = engine;
        _counters = counters;
        _drawCalls = new long[frames];
        _vertices = new long[frames];
        _stateChanges = new long[frames];
        _glyphs = new long[frames];
        _pilot = new RacePilot(engine);
        // A replay plays one recorded frame a frame, so the run is the recorded race whatever the frame times.
        HostEntry.PlayReplayFrameByFrame(engine);
        _frameTicks = new long[frames];
        _drawTicks = new long[frames];
        _stepTicks = new long[frames];
        _physicsTicks = new long[frames * 4];
        Raylib.SetTargetFPS(0);
        engine.StepObserver = this;
    }

    /// <summary>Just before the engine's step: ends the last frame's record, then the scripted player's input and the view switch.</summary>
    public void BeforeFrame()
    {
        long now = Stopwatch.GetTimestamp();
        long bytesNow = GC.GetAllocatedBytesForCurrentThread();
        if (_measuring && _frameStart >= 0 && _frames < _frameTicks.Length)
        {
            long bytes = bytesNow - _bytesAtFrame;
            _bytesMeasured += bytes;
            if (bytes > 0) _allocatingFrames++;
            _maxFrameBytes = Math.Max(_maxFrameBytes, bytes);
            _frameTicks[_frames] = now - _frameStart;
            _drawTicks[_frames] = _drawLast;
            _stepTicks[_frames] = _stepLast;
            _drawCalls[_frames] = _counters.DrawCalls;
            _vertices[_frames] = _counters.Vertices;
            _stateChanges[_frames] = _counters.StateChanges;
            _glyphs[_frames] = _counters.Glyphs;
            _frames++;
        }
        _frameStart = _measuring ? now : -1;
        _bytesAtFrame = bytesNow;
        _pilot.BeforeFrame();
        // The camera button's key, pressed on one frame and let go on the next, until the view is reached.
        if (_view == BenchView.Broadcast && _viewPresses < 8)
            _engine.Input.StageKey(KeyCode.C, _viewPresses++ % 2 == 0);
        if (!_measuring && _goTime < 0 && _pilot.Racing) _goTime = _engine.Time.Time;
        if (!_measuring && _goTime >= 0 && _engine.Time.Time - _goTime >= SettleSeconds) BeginMeasuring();
        _drawThisFrame = 0;
        _stepStart = Stopwatch.GetTimestamp();
    }

    /// <summary>Just after the engine's step (or the drawing alone, frozen): splits it into stepping and drawing.</summary>
    public void AfterFrame()
    {
        _drawLast = _drawThisFrame;
        _stepLast = Stopwatch.GetTimestamp() - _stepStart - _drawThisFrame;
    }

    private void BeginMeasuring()
    {
        _measuring = true;
        _gc0 = GC.CollectionCount(0);
        _gc1 = GC.CollectionCount(1);
        _gc2 = GC.CollectionCount(2);
        _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
    }

    /// <summary>Just before the window draws the frame.</summary>
    public void BeforeDraw() => _drawStart = Stopwatch.GetTimestamp();

    /// <summary>Just after the window drew the frame.</summary>
    public void AfterDraw()
    {
        _drawThisFrame += Stopwatch.GetTimestamp() - _drawStart;
        if (_firstFrameSeconds < 0) _firstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    public void PhysicsStepStarted() => _physicsStart = Stopwatch.GetTimestamp();

    public void PhysicsStepEnded()
    {
        if (_measuring && _physicsSteps < _physicsTicks.Length) _physicsTicks[_physicsSteps++] = Stopwatch.GetTimestamp() - _physicsStart;
    }

    /// <summary>Writes the summary; returns the line the log shows, or the reason it could not be written.</summary>
    public string Finish()
    {
        _engine.StepObserver = null;
        if (_measuring) _cpuMeasured = Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart;
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        long Rank(long[] values, int count, double p)
        {
            if (count == 0) return 0;
            var sorted = values.AsSpan(0, count).ToArray();
            Array.Sort(sorted);
            return sorted[Math.Clamp((int)Math.Ceiling(p * count) - 1, 0, count - 1)];
        }
        double P(long[] ticks, int count, double p) => Ms(Rank(ticks, count, p));
        string Counter(long[] values) => $"{{ \"median\": {Rank(values, _frames, 0.5)}, \"max\": {Rank(values, _frames, 1)} }}";
        long frameSum = 0, drawSum = 0, stepSum = 0;
        for (int i = 0; i < _frames; i++) { frameSum += _frameTicks[i]; drawSum += _drawTicks[i]; stepSum += _stepTicks[i]; }
        var inv = CultureInfo.InvariantCulture;
        string F(double v) => v.ToString("0.###", inv);
        var json = new StringBuilder();
        json.Append("{\n");
        json.Append($"  \"scene\": \"{_engine.Scenes.ActiveName}\",\n");
        json.Append($"  \"view\": \"{(_view == BenchView.Broadcast ? "broadcast" : "chase")}\",\n");
        json.Append($"  \"frozen\": {(_frozenMode ? "true" : "false")},\n");
        json.Append($"  \"width\": {Raylib.GetScreenWidth()},\n  \"height\": {Raylib.GetScreenHeight()},\n");
        json.Append($"  \"frames\": {_frames},\n");
        json.Append($"  \"frame_ms\": {{ \"median\": {F(P(_frameTicks, _frames, 0.5))}, \"p95\": {F(P(_frameTicks, _frames, 0.95))}, \"p99\": {F(P(_frameTicks, _frames, 0.99))}, \"mean\": {F(_frames == 0 ? 0 : Ms(frameSum) / _frames)} }},\n");
        json.Append($"  \"draw_ms\": {{ \"median\": {F(P(_drawTicks, _frames, 0.5))}, \"p99\": {F(P(_drawTicks, _frames, 0.99))} }},\n");
        json.Append($"  \"engine_step_ms\": {{ \"median\": {F(P(_stepTicks, _frames, 0.5))}, \"p99\": {F(P(_stepTicks, _frames, 0.99))} }},\n");
        json.Append($"  \"physics_step_ms\": {{ \"count\": {_physicsSteps}, \"median\": {F(P(_physicsTicks, _physicsSteps, 0.5))}, \"p99\": {F(P(_physicsTicks, _physicsSteps, 0.99))} }},\n");
        json.Append($"  \"share_engine_step\": {F(frameSum == 0 ? 0 : (double)stepSum / frameSum)},\n");
        json.Append($"  \"share_drawing\": {F(frameSum == 0 ? 0 : (double)drawSum / frameSum)},\n");
        json.Append($"  \"share_host\": {F(frameSum == 0 ? 0 : (double)(frameSum - stepSum - drawSum) / frameSum)},\n");
        // Processor time of the whole process (the software rasteriser's threads included) per measured frame.
        json.Append($"  \"cpu_ms_per_frame\": {F(_frames == 0 ? 0 : _cpuMeasured.TotalMilliseconds / _frames)},\n");
        json.Append($"  \"draw_calls\": {Counter(_drawCalls)},\n");
        json.Append($"  \"vertices\": {Counter(_vertices)},\n");
        json.Append($"  \"state_changes\": {Counter(_stateChanges)},\n");
        json.Append($"  \"glyphs\": {Counter(_glyphs)},\n");
        json.Append($"  \"bytes_per_frame\": {F(_frames == 0 ? 0 : (double)_bytesMeasured / _frames)},\n");
        json.Append($"  \"allocating_frames\": {_allocatingFrames},\n  \"max_frame_bytes\": {_maxFrameBytes},\n");
        json.Append($"  \"gc\": [{GC.CollectionCount(0) - _gc0}, {GC.CollectionCount(1) - _gc1}, {GC.CollectionCount(2) - _gc2}],\n");
        json.Append($"  \"first_frame_s\": {F(_firstFrameSeconds)},\n");
        json.Append($"  \"obstacles_hit\": {_pilot.Hits}\n");
        json.Append("}\n");
        try
        {
            File.WriteAllText(_file, json.ToString());
            if (_frames == 0) return $"Bench: no frame was measured; --frames must cover the countdown and {SettleSeconds:0} s of racing (about 500 frames) and more";
            return $"Bench: {_frames} frames measured, median {F(P(_frameTicks, _frames, 0.5))} ms, p99 {F(P(_frameTicks, _frames, 0.99))} ms, " +
                $"{F(_frames == 0 ? 0 : _cpuMeasured.TotalMilliseconds / _frames)} processor ms a frame; a median frame drew {Rank(_drawCalls, _frames, 0.5)} meshes, " +
                $"{Rank(_vertices, _frames, 0.5)} vertices, {Rank(_stateChanges, _frames, 0.5)} state changes, {Rank(_glyphs, _frames, 0.5)} glyphs; summary in {_file}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Bench: the summary could not be written to {_file}: {e.Message}";
        }
    }
}
