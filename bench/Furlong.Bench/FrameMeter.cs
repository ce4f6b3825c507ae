using System.Diagnostics;

namespace Furlong.Bench;

/// <summary>
/// Wall time of every frame and every physics step, bytes allocated on the main thread and garbage
/// collections, over a measured stretch of frames. Everything it records goes into arrays sized up
/// front, so measuring allocates nothing itself.
/// </summary>
public sealed class FrameMeter : Furlong.Engine.IStepObserver
{
    private readonly long[] _frameTicks;
    private readonly long[] _stepTicks;
    private readonly long[] _frameBytes;
    private int _frames, _steps;
    private long _stepStart = -1;
    private bool _measuring;
    private long _startTicks, _startBytes;
    private int _gc0, _gc1, _gc2;
    private double _gameTimeAtStart;
    private TimeSpan _cpuAtStart;

    public FrameMeter(int maxFrames)
    {
        _frameTicks = new long[maxFrames];
        _frameBytes = new long[maxFrames];
        _stepTicks = new long[maxFrames * 12];
    }

    /// <summary>Prints every measured frame that allocated (the printing itself falls between frames).</summary>
    public bool ShowAllocations { get; init; }

    public bool Full => _frames >= _frameTicks.Length;
    public int Frames => _frames;

    public void Begin(double gameTime)
    {
        _frames = _steps = 0;
        _gc0 = GC.CollectionCount(0);
        _gc1 = GC.CollectionCount(1);
        _gc2 = GC.CollectionCount(2);
        _gameTimeAtStart = gameTime;
        _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
        _measuring = true;
    }

    /// <summary>Runs one frame through <paramref name="step"/> and records it.</summary>
    public void Frame(Action step)
    {
        if (!_measuring) { step(); return; }
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        step();
        long t1 = Stopwatch.GetTimestamp();
        if (_frames < _frameTicks.Length)
        {
            _frameTicks[_frames] = t1 - t0;
            _frameBytes[_frames] = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (ShowAllocations && _frameBytes[_frames] > 0) Console.WriteLine($"  measured frame {_frames} allocated {_frameBytes[_frames]} B");
            _frames++;
        }
    }

    public void PhysicsStepStarted() => _stepStart = Stopwatch.GetTimestamp();

    public void PhysicsStepEnded()
    {
        if (_stepStart < 0) return;
        RecordStep(Stopwatch.GetTimestamp() - _stepStart);
        _stepStart = -1;
    }

    private void RecordStep(long ticks)
    {
        if (_measuring && _steps < _stepTicks.Length) _stepTicks[_steps++] = ticks;
    }

    public BenchResult End(string scene, double gameTime)
    {
        long wall = Stopwatch.GetTimestamp() - _startTicks;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime - _cpuAtStart;
        _measuring = false;
        int allocatingFrames = 0;
        long maxFrameBytes = 0;
        for (int i = 0; i < _frames; i++)
        {
            if (_frameBytes[i] > 0) allocatingFrames++;
            maxFrameBytes = Math.Max(maxFrameBytes, _frameBytes[i]);
        }
        double wallSeconds = wall / (double)Stopwatch.Frequency;
        return new BenchResult(
            scene, _frames, _steps, wallSeconds, gameTime - _gameTimeAtStart,
            Percentile(_frameTicks, _frames, 0.5), Percentile(_frameTicks, _frames, 0.99),
            Percentile(_stepTicks, _steps, 0.5), Percentile(_stepTicks, _steps, 0.99),
            _frames == 0 ? 0 : bytes / (double)_frames, allocatingFrames, maxFrameBytes,
            GC.CollectionCount(0) - _gc0, GC.CollectionCount(1) - _gc1, GC.CollectionCount(2) - _gc2) { CpuSeconds = cpu.TotalSeconds };
    }

    private static double Percentile(long[] ticks, int count, double p)
    {
        if (count == 0) return 0;
        var sorted = ticks.AsSpan(0, count).ToArray();
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(p * count) - 1, 0, count - 1);
        return sorted[index] * 1e6 / Stopwatch.Frequency;
    }
}

/// <summary>One measured run; times in microseconds.</summary>
public sealed record BenchResult(
    string Scene, int Frames, int Steps, double WallSeconds, double GameSeconds,
    double FrameMedianUs, double FrameP99Us, double StepMedianUs, double StepP99Us,
    double BytesPerFrame, int AllocatingFrames, long MaxFrameBytes, int Gen0, int Gen1, int Gen2)
{
    /// <summary>Of a game race: the player's laps, obstacles hit, and whether the player's race ended.</summary>
    public int Laps { get; init; }
    /// <summary>Processor seconds the process used while measuring (a busy machine stretches wall time, not these).</summary>
    public double CpuSeconds { get; init; }
    public double GameSecondsPerCpuSecond => CpuSeconds > 0 ? GameSeconds / CpuSeconds : 0;
    public int Hits { get; init; }
    public bool Finished { get; init; }

    public static BenchResult Empty(string scene) => new(scene, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);

    public double RealTimeFactor => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;
}
