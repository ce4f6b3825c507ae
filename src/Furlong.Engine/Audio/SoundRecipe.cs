namespace Furlong.Engine;

/// <summary>Shape of a tone layer's wave, or noise.</summary>
public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    /// <summary>White noise through a low-pass filter (and an optional high-pass one).</summary>
    Noise,
}

/// <summary>
/// Loudness over one note, in seconds and 0..1: rise to full over <see cref="Attack"/>, fall to
/// <see cref="Sustain"/> over <see cref="Decay"/>, hold, and fade to silence over the last
/// <see cref="Release"/> seconds of the note.
/// </summary>
public readonly record struct SoundEnvelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Full loudness from start to end, no fades: for loops that must join seamlessly.</summary>
    public static SoundEnvelope Flat => new(0, 0, 1, 0);

    /// <summary>A struck sound: instant rise, then a fall to silence over <paramref name="decay"/> seconds.</summary>
    public static SoundEnvelope Percussive(float decay) => new(0.002f, decay, 0, 0.002f);
}

/// <summary>
/// A layer that sounds again and again: in each period of <see cref="Period"/> seconds, starting
/// <see cref="Offset"/> seconds into it, it plays one note lasting <see cref="Duty"/> of the period.
/// Envelope and frequency sweep start afresh with every note.
/// </summary>
public readonly record struct PulsePattern(float Period, float Duty, float Offset = 0);

/// <summary>A slow swell of loudness: a sine of <see cref="Rate"/> Hz taking away up to <see cref="Depth"/> (0..1).</summary>
public readonly record struct SoundTremolo(float Rate, float Depth);

/// <summary>
/// One voice of a synthesised sound. A tone glides from <see cref="StartFrequency"/> to
/// <see cref="EndFrequency"/> over each note; for <see cref="Waveform.Noise"/> the two frequencies are
/// the low-pass cutoff at the start and end of the note instead.
/// </summary>
public sealed record SoundLayer
{
    public Waveform Waveform { get; init; } = Waveform.Sine;

    /// <summary>Hz at the start of a note (tone pitch, or the noise's low-pass cutoff).</summary>
    public float StartFrequency { get; init; } = 440;

    /// <summary>Hz at the end of a note; equal to the start for a steady pitch.</summary>
    public float EndFrequency { get; init; } = 440;

    /// <summary>Noise only: frequencies below this are taken out; 0 keeps them.</summary>
    public float HighPass { get; init; }

    /// <summary>Seconds into the sound at which the layer begins.</summary>
    public float Start { get; init; }

    /// <summary>Seconds the layer lasts; without a pulse this is one note. Null: to the end of the sound.</summary>
    public float? Duration { get; init; }

    public SoundEnvelope Envelope { get; init; } = SoundEnvelope.Flat;

    /// <summary>Peak amplitude, where 1 is full scale.</summary>
    public float Gain { get; init; } = 0.5f;

    public PulsePattern? Pulse { get; init; }

    public SoundTremolo? Tremolo { get; init; }

    /// <summary>Noise only: picks the noise sequence, so two noise layers need not sound alike.</summary>
    public int Seed { get; init; }

    /// <summary>A tone of the given wave, gliding from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    public static SoundLayer Tone(Waveform wave, float from, float to, float gain, SoundEnvelope envelope) =>
        new() { Waveform = wave, StartFrequency = from, EndFrequency = to, Gain = gain, Envelope = envelope };

    /// <summary>Noise low-passed at <paramref name="cutoffFrom"/> Hz, moving to <paramref name="cutoffTo"/> over each note.</summary>
    public static SoundLayer Noise(float cutoffFrom, float cutoffTo, float gain, SoundEnvelope envelope, int seed = 0) =>
        new() { Waveform = Waveform.Noise, StartFrequency = cutoffFrom, EndFrequency = cutoffTo, Gain = gain, Envelope = envelope, Seed = seed };
}

/// <summary>
/// The description of a synthesised sound clip: the host renders it to samples once at start-up,
/// so no recorded audio ships with the game. The same recipe always renders the same samples.
/// </summary>
public sealed record SoundRecipe
{
    public SoundRecipe(string id, float length, bool loop, IReadOnlyList<SoundLayer> layers)
    {
        if (string.IsNullOrWhiteSpace(id)) throw new ArgumentException("a sound needs a clip id", nameof(id));
        if (!float.IsFinite(length) || length <= 0 || length > 600)
            throw new ArgumentException($"sound \"{id}\": length {length} s is not between 0 and 600 s", nameof(length));
        if (layers.Count == 0) throw new ArgumentException($"sound \"{id}\" has no layers", nameof(layers));
        for (int i = 0; i < layers.Count; i++)
        {
            var problem = Check(layers[i]);
            if (problem is not null) throw new ArgumentException($"sound \"{id}\", layer {i}: {problem}", nameof(layers));
        }
        Id = id;
        Length = length;
        Loop = loop;
        Layers = layers;
    }

    /// <summary>The clip id sound sources refer to.</summary>
    public string Id { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    /// <summary>Meant to repeat: the end joins the start without a break.</summary>
    public bool Loop { get; }

    public IReadOnlyList<SoundLayer> Layers { get; }

    private static string? Check(SoundLayer layer)
    {
        static bool Bad(float v) => !float.IsFinite(v) || v < 0;
        if (Bad(layer.StartFrequency) || Bad(layer.EndFrequency) || Bad(layer.HighPass)) return "frequencies must be finite and not negative";
        if (Bad(layer.Start)) return "start must be finite and not negative";
        if (layer.Duration is { } d && (Bad(d) || d == 0)) return "duration must be positive";
        if (Bad(layer.Gain)) return "gain must be finite and not negative";
        var e = layer.Envelope;
        if (Bad(e.Attack) || Bad(e.Decay) || Bad(e.Release) || Bad(e.Sustain) || e.Sustain > 1) return "envelope times must not be negative and sustain must lie within 0..1";
        if (layer.Pulse is { } p && (Bad(p.Period) || p.Period == 0 || Bad(p.Duty) || p.Duty == 0 || p.Duty > 1 || Bad(p.Offset)))
            return "pulse needs a positive period, a duty within 0..1 and an offset not below 0";
        if (layer.Tremolo is { } t && (Bad(t.Rate) || Bad(t.Depth) || t.Depth > 1)) return "tremolo needs a rate not below 0 and a depth within 0..1";
        return null;
    }
}
