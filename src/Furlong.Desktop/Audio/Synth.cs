using Furlong.Engine;

namespace Furlong.Desktop.Audio;

/// <summary>
/// Renders a <see cref="SoundRecipe"/> to 16-bit mono samples. Everything is computed from the sample
/// index (noise comes from a hash of it, not from a shared random generator), so a recipe always gives
/// the same samples. Only the output array is allocated; filter state lives on the stack.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Most layers one recipe may have (their filter state is kept on the stack).</summary>
    public const int MaxLayers = 512;

    private const int StatePerLayer = 3; // two low-pass stages and the high-pass follower
    private const float LoopWarmUpSeconds = 0.25f;

    /// <summary>Number of samples the recipe renders to: its length at <see cref="SampleRate"/>, at least one.</summary>
    public static int SampleCount(SoundRecipe recipe) => Math.Max(1, (int)MathF.Round(recipe.Length * SampleRate));

    /// <summary>Renders the whole recipe into a new array of <see cref="SampleCount"/> samples.</summary>
    public static short[] Render(SoundRecipe recipe)
    {
        var output = new short[SampleCount(recipe)];
        Render(recipe, output);
        return output;
    }

    /// <summary>Renders the recipe into <paramref name="output"/>, which sets the length rendered.</summary>
    public static void Render(SoundRecipe recipe, Span<short> output)
    {
        var layers = recipe.Layers;
        if (layers.Count > MaxLayers) throw new ArgumentException($"sound \"{recipe.Id}\" has {layers.Count} layers; at most {MaxLayers} can be rendered");
        int total = output.Length;
        if (total == 0) return;
        Span<float> state = stackalloc float[layers.Count * StatePerLayer];
        state.Clear();

        // A loop's noise filters start as if the clip had just played through once, so the first
        // samples continue the last ones and the join makes no click.
        if (recipe.Loop)
        {
            int warmUp = Math.Min(total, (int)(LoopWarmUpSeconds * SampleRate));
            for (int n = total - warmUp; n < total; n++) Mix(recipe, state, n);
        }

        for (int n = 0; n < total; n++)
        {
            float v = Math.Clamp(Mix(recipe, state, n), -1f, 1f);
            output[n] = (short)MathF.Round(v * short.MaxValue);
        }
    }

    private static float Mix(SoundRecipe recipe, Span<float> state, int n)
    {
        var layers = recipe.Layers;
        float t = n / (float)SampleRate;
        float sum = 0;
        for (int i = 0; i < layers.Count; i++)
            sum += Layer(layers[i], recipe.Length, t, n, state.Slice(i * StatePerLayer, StatePerLayer));
        return sum;
    }

    private static float Layer(SoundLayer layer, float soundLength, float t, int n, Span<float> filter)
    {
        float sinceStart = t - layer.Start;
        if (sinceStart < 0) return 0;
        float span = layer.Duration ?? soundLength - layer.Start;
        if (sinceStart >= span) return 0;

        float noteTime, noteLength;
        if (layer.Pulse is { } pulse)
        {
            float intoPattern = sinceStart - pulse.Offset;
            if (intoPattern < 0) return 0;
            noteLength = pulse.Period * pulse.Duty;
            noteTime = intoPattern % pulse.Period;
            if (noteTime >= noteLength) return 0;
        }
        else
        {
            noteTime = sinceStart;
            noteLength = span;
        }

        float level = EnvelopeAt(layer.Envelope, noteTime, noteLength) * layer.Gain;
        if (layer.Tremolo is { } tremolo)
            level *= 1f - tremolo.Depth * (0.5f - 0.5f * MathF.Cos(MathF.Tau * tremolo.Rate * t));

        float progress = noteLength > 0 ? noteTime / noteLength : 0;
        float wave = layer.Waveform == Waveform.Noise
            ? FilteredNoise(layer, progress, n, filter)
            : Oscillator(layer, noteTime, noteLength);
        return level * wave;
    }

    private static float EnvelopeAt(SoundEnvelope e, float t, float length)
    {
        float level;
        if (t < e.Attack) level = t / e.Attack;
        else if (t < e.Attack + e.Decay) level = 1f - (1f - e.Sustain) * ((t - e.Attack) / e.Decay);
        else level = e.Sustain;
        float left = length - t;
        if (e.Release > 0 && left < e.Release) level *= Math.Max(0f, left / e.Release);
        return level;
    }

    private static float Oscillator(SoundLayer layer, float t, float length)
    {
        // Phase of a linear glide: the integral of the frequency over the note.
        double f0 = layer.StartFrequency, f1 = layer.EndFrequency;
        double cycles = f0 * t + (length > 0 ? (f1 - f0) * t * (double)t / (2.0 * length) : 0);
        float p = (float)(cycles - Math.Floor(cycles));
        return layer.Waveform switch
        {
            Waveform.Sine => MathF.Sin(MathF.Tau * p),
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            Waveform.Saw => 2f * p - 1f,
            _ => 0f,
        };
    }

    private static float FilteredNoise(SoundLayer layer, float progress, int n, Span<float> filter)
    {
        float white = WhiteNoise(n, layer.Seed);
        float cutoff = layer.StartFrequency + (layer.EndFrequency - layer.StartFrequency) * progress;
        float a = SmoothingFactor(cutoff);
        filter[0] += a * (white - filter[0]);
        filter[1] += a * (filter[0] - filter[1]);
        float value = filter[1];
        if (layer.HighPass > 0)
        {
            filter[2] += SmoothingFactor(layer.HighPass) * (value - filter[2]);
            value -= filter[2];
        }
        return value;
    }

    /// <summary>Coefficient of a one-pole low-pass at the given cutoff.</summary>
    private static float SmoothingFactor(float cutoff) =>
        cutoff <= 0 ? 0f : 1f - MathF.Exp(-MathF.Tau * Math.Min(cutoff, SampleRate * 0.45f) / SampleRate);

    /// <summary>Uniform noise in -1..1 from the sample index and the layer's seed.</summary>
    private static float WhiteNoise(int n, int seed)
    {
        uint x = (uint)n * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return (x >> 8) * (2f / (1 << 24)) - 1f;
    }
}
