namespace Furlong.Game.Records;

/// <summary>
/// The game's random numbers during a race: recording, it hands on what the game's own generator
/// draws and keeps each number; playing back, it hands out the kept numbers in order. So a race
/// draws exactly what it drew before any recording existed, and its replay draws the same.
/// </summary>
public sealed class TapedRandom : Random
{
    /// <summary>Most numbers kept: a race draws a few dozen; this bounds a file however long the race.</summary>
    public const int MostDraws = 100_000;

    private readonly List<long>? _kept;
    private readonly IReadOnlyList<long>? _given;
    private int _next;

    private TapedRandom(Random inner, List<long>? kept, IReadOnlyList<long>? given)
    {
        Inner = inner;
        _kept = kept;
        _given = given;
    }

    /// <summary>Draws from <paramref name="inner"/> and keeps each number in <paramref name="into"/>.</summary>
    public static TapedRandom Recording(Random inner, List<long> into) => new(inner, into, null);

    /// <summary>Hands out <paramref name="draws"/>; past their end it draws from <paramref name="inner"/> and says it ran out.</summary>
    public static TapedRandom Playing(Random inner, IReadOnlyList<long> draws) => new(inner, null, draws);

    /// <summary>The game's own generator, given back when the race is over.</summary>
    public Random Inner { get; }

    /// <summary>Playback needed more numbers than were kept: the race went another way.</summary>
    public bool RanOut { get; private set; }

    /// <summary>Recording stops keeping numbers (the race is over); they are still drawn.</summary>
    public bool Closed { get; set; }

    private long Take(long drawn)
    {
        if (_given is not null)
        {
            if (_next < _given.Count) return _given[_next++];
            RanOut = true;
            return drawn;
        }
        if (!Closed && _kept is { Count: < MostDraws }) _kept.Add(drawn);
        return drawn;
    }

    private bool Playback => _given is not null && _next < _given.Count;

    public override int Next() => (int)Take(Playback ? 0 : Inner.Next());
    public override int Next(int maxValue) => (int)Take(Playback ? 0 : Inner.Next(maxValue));
    public override int Next(int minValue, int maxValue) => (int)Take(Playback ? 0 : Inner.Next(minValue, maxValue));
    public override long NextInt64() => Take(Playback ? 0 : Inner.NextInt64());
    public override long NextInt64(long maxValue) => Take(Playback ? 0 : Inner.NextInt64(maxValue));
    public override long NextInt64(long minValue, long maxValue) => Take(Playback ? 0 : Inner.NextInt64(minValue, maxValue));
    public override double NextDouble() => BitConverter.Int64BitsToDouble(Take(Playback ? 0 : BitConverter.DoubleToInt64Bits(Inner.NextDouble())));
    public override float NextSingle() => BitConverter.Int32BitsToSingle((int)Take(Playback ? 0 : BitConverter.SingleToInt32Bits(Inner.NextSingle())));
    protected override double Sample() => NextDouble();

    public override void NextBytes(byte[] buffer) => NextBytes(buffer.AsSpan());

    public override void NextBytes(Span<byte> buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (byte)Take(Playback ? 0 : Inner.Next(256));
    }
}
