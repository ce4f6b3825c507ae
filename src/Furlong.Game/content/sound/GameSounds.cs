/*
 * Builds the descriptors of twelve sounds and hands them to the engine's sound system. RegisterAll
 * walks All, which calls one method per sound (three calls for the beeps); each stacks layers of
 * tone and noise into a recipe made of an id, a length in seconds, a loop flag and the layers.
 * Nothing is kept between calls, so All makes fresh recipes each time. Where a layer sets its
 * start and duration, it ends before the recipe's length, and a change to timing must keep that. A
 * new sound needs its id in SoundIds, including the list there, and an entry in All.
 */
using Furlong.Engine;

namespace Furlong.Game.Content;

/// <summary>
/// The recipes of the game's sounds: every sound is synthesised from these descriptors when the
/// game starts, so no recorded audio ships with it. Loops are built so their end joins their start.
/// </summary>
public static class GameSounds
{
    /// <summary>Registers every recipe with the engine's sound system (the host renders them).</summary>
    public static void RegisterAll(SoundSystem sound)
    {
        foreach (var recipe in All()) sound.Register(recipe);
    }

    /// <summary>Every recipe, one per id of <see cref="SoundIds"/>.</summary>
    public static IReadOnlyList<SoundRecipe> All() => new[]
    {
        Beep(SoundIds.BeepLow, 523.25f, 0.2f),
        Beep(SoundIds.BeepMid, 659.25f, 0.2f),
        Beep(SoundIds.BeepHigh, 1046.5f, 0.55f),
        StartShot(), Gallop(), Crowd(), Wind(), MenuMusic(), ShopMusic(), Medal(), Hit(), Click(),
    };

    /// <summary>
    /// The second layer sounds an octave above the first, at about a quarter of its gain. The
    /// recipe outlasts both by 0.02 s: a 0.2 s beep makes a 0.22 s recipe.
    /// </summary>
    private static SoundRecipe Beep(string id, float frequency, float length) => new(id, length + 0.02f, false, new[]
    {
        Tone(Waveform.Sine, frequency, 0.45f, 0, length, new SoundEnvelope(0.005f, 0.08f, 0.7f, 0.04f)),
        Tone(Waveform.Triangle, frequency * 2, 0.12f, 0, length, new SoundEnvelope(0.005f, 0.05f, 0.4f, 0.04f)),
    });

    /// <summary>
    /// The echo starts at 0.14 s, while the first noise still sounds, and ends at 0.74 s, inside
    /// the 1 s recipe.
    /// </summary>
    private static SoundRecipe StartShot() => new(SoundIds.StartShot, 1.0f, false, new[]
    {
        SoundLayer.Noise(9000, 900, 1.6f, SoundEnvelope.Percussive(0.22f), seed: 1) with { Duration = 0.3f },
        SoundLayer.Tone(Waveform.Sine, 140, 40, 0.8f, SoundEnvelope.Percussive(0.16f)) with { Duration = 0.2f },
        // The report comes back off the stands.
        SoundLayer.Noise(2500, 300, 0.5f, SoundEnvelope.Percussive(0.45f), seed: 2) with { Start = 0.14f, Duration = 0.6f },
    });

    // Two strides of a gallop, four hoof beats each, in 0.6 s.
    private static SoundRecipe Gallop()
    {
        var layers = new List<SoundLayer>();
        // Offsets in seconds within one 0.3 s stride; the last beat leaves a gap of 0.135 s before
        // the next stride. The gains below pair with these by index, so both arrays must stay the
        // same length.
        float[] beats = { 0f, 0.045f, 0.12f, 0.165f };
        float[] gains = { 0.9f, 0.7f, 1f, 0.75f };
        for (int i = 0; i < beats.Length; i++)
        {
            var pulse = new PulsePattern(0.3f, 0.25f, beats[i]);
            // Each beat gets its own noise seed, 10 to 13, and its gain scales both the noise and
            // the low thud under it.
            layers.Add(SoundLayer.Noise(1100, 180, 1.8f * gains[i], SoundEnvelope.Percussive(0.06f), seed: 10 + i) with { Pulse = pulse });
            layers.Add(SoundLayer.Tone(Waveform.Sine, 120, 55, 0.45f * gains[i], SoundEnvelope.Percussive(0.05f)) with { Pulse = pulse });
        }
        // The length must be a whole number of 0.3 s strides, or the beat would stumble where the
        // loop restarts.
        return new SoundRecipe(SoundIds.Gallop, 0.6f, true, layers);
    }

    private static SoundRecipe Crowd()
    {
        // The tremolo rates fit whole cycles into the 4 s loop (0.5 × 4 = 2 and 0.25 × 4 = 1), so
        // the swell is at the same point at the end as at the start.
        var layers = new List<SoundLayer>
        {
            SoundLayer.Noise(1800, 1800, 1.1f, SoundEnvelope.Flat, seed: 21) with { HighPass = 250, Tremolo = new SoundTremolo(0.5f, 0.3f) },
            SoundLayer.Noise(700, 700, 1.2f, SoundEnvelope.Flat, seed: 22) with { HighPass = 150, Tremolo = new SoundTremolo(0.25f, 0.4f) },
        };
        // A few voices rising out of the murmur.
        float[] starts = { 0.4f, 1.3f, 2.2f, 3.0f };
        float[] pitches = { 310, 420, 360, 480 };
        // Each voice glides up to 1.3 times its pitch, 310 to 403 for the first. The last starts
        // at 3.0 s and ends at 3.8 s, so none is cut by the loop point.
        for (int i = 0; i < starts.Length; i++)
            layers.Add(SoundLayer.Tone(Waveform.Saw, pitches[i], pitches[i] * 1.3f, 0.025f, new SoundEnvelope(0.15f, 0.2f, 0.6f, 0.3f))
                with { Start = starts[i], Duration = 0.8f });
        return new SoundRecipe(SoundIds.Crowd, 4f, true, layers);
    }

    /// <summary>
    /// As with the crowd, the tremolo rates and the length belong together: 6 s holds one cycle of
    /// the first layer and two of the second. Changing the length alone would make the loop jump.
    /// </summary>
    private static SoundRecipe Wind() => new(SoundIds.Wind, 6f, true, new[]
    {
        SoundLayer.Noise(420, 420, 1.4f, SoundEnvelope.Flat, seed: 31) with { HighPass = 60, Tremolo = new SoundTremolo(1f / 6f, 0.6f) },
        SoundLayer.Noise(1300, 1300, 0.35f, SoundEnvelope.Flat, seed: 32) with { HighPass = 500, Tremolo = new SoundTremolo(1f / 3f, 0.8f) },
    });

    // A bright tune in C at 120 beats a minute, eight bars of four.
    private static SoundRecipe MenuMusic()
    {
        const float beat = 0.5f;
        // MIDI note numbers, one row per bar and one note per beat. The loop below runs over a
        // fixed eight bars, so melody, bass and chords each need eight entries.
        int[][] melody =
        {
            new[] { 64, 67, 72, 67 }, new[] { 62, 67, 71, 67 }, new[] { 72, 71, 69, 64 }, new[] { 65, 69, 72, 69 },
            new[] { 76, 74, 72, 67 }, new[] { 71, 74, 79, 74 }, new[] { 69, 72, 77, 76 }, new[] { 72, 72, 67, 72 },
        };
        int[] bass = { 48, 43, 45, 41, 48, 43, 41, 48 };
        int[][] chords = { new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 64, 69 }, new[] { 60, 65, 69 },
                           new[] { 60, 64, 67 }, new[] { 59, 62, 67 }, new[] { 60, 65, 69 }, new[] { 60, 64, 67 } };
        var layers = new List<SoundLayer>();
        for (int bar = 0; bar < 8; bar++)
        {
            float barStart = bar * 4 * beat;
            for (int n = 0; n < 4; n++)
            {
                if (bar == 7 && n == 1) continue; // the closing bar holds its first note
                // The held note spans beats one and two, so the row's second entry is never
                // played; it only keeps the later notes at their index.
                float length = bar == 7 && n == 0 ? 2 * beat : beat;
                layers.Add(Note(Waveform.Triangle, melody[bar][n], 0.3f, barStart + n * beat, length * 0.92f));
            }
            layers.Add(Note(Waveform.Sine, bass[bar], 0.35f, barStart, 2 * beat * 0.95f));
            // Seven semitones up is a fifth: a bar on 48 moves to 55 for its second half.
            layers.Add(Note(Waveform.Sine, bass[bar] + 7, 0.25f, barStart + 2 * beat, 2 * beat * 0.95f));
            foreach (int c in chords[bar])
                layers.Add(Tone(Waveform.Sine, Hz(c), 0.07f, barStart, 4 * beat * 0.98f, new SoundEnvelope(0.08f, 0.3f, 0.7f, 0.15f)));
        }
        // Eight bars of four beats make 32 beats, or 16 s. The last chord starts at 14 s and lasts
        // 1.96 s, so it ends just before the loop restarts.
        return new SoundRecipe(SoundIds.MenuMusic, 32 * beat, true, layers);
    }

    // A light waltz in G for the shop, eight bars of three.
    private static SoundRecipe ShopMusic()
    {
        const float beat = 60f / 132f;
        int[][] melody =
        {
            new[] { 71, 74, 79 }, new[] { 76, 74, 71 }, new[] { 72, 76, 79 }, new[] { 78, 76, 74 },
            new[] { 74, 71, 67 }, new[] { 67, 71, 76 }, new[] { 72, 69, 66 }, new[] { 67 },
        };
        int[] roots = { 43, 40, 48, 50, 43, 40, 45, 43 };
        var layers = new List<SoundLayer>();
        for (int bar = 0; bar < 8; bar++)
        {
            float barStart = bar * 3 * beat;
            var notes = melody[bar];
            for (int n = 0; n < notes.Length; n++)
            {
                // A row with a single note, like the last one, holds it for the whole bar; other
                // rows need three notes to fill theirs.
                float length = notes.Length == 1 ? 3 * beat : beat;
                layers.Add(Note(Waveform.Square, notes[n], 0.09f, barStart + n * beat, length * 0.85f));
                layers.Add(Note(Waveform.Sine, notes[n], 0.18f, barStart + n * beat, length * 0.85f));
            }
            // Oom-pah-pah: the root, then the chord's fifth twice, lightly.
            layers.Add(Note(Waveform.Triangle, roots[bar], 0.35f, barStart, beat * 0.9f));
            // Nineteen semitones are an octave and a fifth, so root 43 is answered by 62.
            layers.Add(Note(Waveform.Triangle, roots[bar] + 19, 0.12f, barStart + beat, beat * 0.5f));
            layers.Add(Note(Waveform.Triangle, roots[bar] + 19, 0.12f, barStart + 2 * beat, beat * 0.5f));
        }
        // 24 beats are eight bars of three, about 10.9 s.
        return new SoundRecipe(SoundIds.ShopMusic, 24 * beat, true, layers);
    }

    // Three bell strokes rising: a bright, inharmonic partial gives the bell its ring.
    private static SoundRecipe Medal()
    {
        var layers = new List<SoundLayer>();
        float[] pitches = { 1046.5f, 1318.5f, 1568f };
        for (int i = 0; i < pitches.Length; i++)
        {
            float start = i * 0.09f;
            layers.Add(Tone(Waveform.Sine, pitches[i], 0.35f, start, 1.3f, SoundEnvelope.Percussive(1.2f)));
            layers.Add(Tone(Waveform.Sine, pitches[i] * 2.76f, 0.1f, start, 0.6f, SoundEnvelope.Percussive(0.5f)));
            layers.Add(Tone(Waveform.Sine, pitches[i] * 0.5f, 0.12f, start, 1.3f, SoundEnvelope.Percussive(1.0f)));
        }
        // The third stroke starts at 0.18 s and lasts 1.3 s, ending at 1.48 s; more strokes or a
        // wider spacing need a longer recipe.
        return new SoundRecipe(SoundIds.Medal, 1.6f, false, layers);
    }

    private static SoundRecipe Hit() => new(SoundIds.Hit, 0.4f, false, new[]
    {
        SoundLayer.Tone(Waveform.Sine, 170, 45, 0.9f, SoundEnvelope.Percussive(0.25f)) with { Duration = 0.3f },
        SoundLayer.Noise(1600, 200, 1.4f, SoundEnvelope.Percussive(0.12f), seed: 41) with { Duration = 0.15f },
        // The rattle of a knocked bar.
        SoundLayer.Tone(Waveform.Square, 620, 540, 0.05f, SoundEnvelope.Percussive(0.08f)) with { Start = 0.03f, Duration = 0.1f },
    });

    private static SoundRecipe Click() => new(SoundIds.Click, 0.07f, false, new[]
    {
        SoundLayer.Tone(Waveform.Square, 1800, 1500, 0.18f, SoundEnvelope.Percussive(0.03f)) with { Duration = 0.04f },
        SoundLayer.Tone(Waveform.Sine, 900, 700, 0.3f, SoundEnvelope.Percussive(0.04f)) with { Duration = 0.05f },
    });

    /// <summary>
    /// Passes the same frequency twice, so the pitch holds steady where other recipes give two
    /// values to make it glide.
    /// </summary>
    private static SoundLayer Tone(Waveform wave, float frequency, float gain, float start, float duration, SoundEnvelope envelope) =>
        SoundLayer.Tone(wave, frequency, frequency, gain, envelope) with { Start = start, Duration = duration };

    /// <summary>
    /// The envelope's last value shrinks with short notes so it can't take up more than 30% of
    /// them: a 0.2 s note gets 0.06, while anything above about 0.27 s gets the full 0.08.
    /// </summary>
    private static SoundLayer Note(Waveform wave, int midi, float gain, float start, float duration) =>
        Tone(wave, Hz(midi), gain, start, duration, new SoundEnvelope(0.01f, 0.12f, 0.6f, Math.Min(0.08f, duration * 0.3f)));

    /// <summary>Frequency of a MIDI note number (69 = A 440 Hz).</summary>
    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);
}
