using System.Runtime.InteropServices;
using Furlong.Engine;
using Furlong.Game.Scenes;
using Raylib_cs;

namespace Furlong.Desktop.Audio;

/// <summary>
/// Makes the engine's sound sources audible. Every sound recipe the game registers is synthesised
/// once (on worker threads; the native calls stay on the window's thread) into a sound. Each source
/// gets its own voice: an alias of the sound for one-shots, a stream for loops (which then join
/// without a gap). Every frame the voices follow their sources: play (restart on every new play),
/// pause, resume, stop, and the volume times the engine's master volume. Without an audio device it
/// does nothing and says so once.
/// </summary>
public sealed unsafe class AudioPlayer : IDisposable
{
    private sealed class Clip
    {
        public required SoundRecipe Recipe;
        public Sound Sound;
        public nint WaveMemory;
        public int WaveBytes;
    }

    private sealed class Voice
    {
        public required Clip Clip;
        public bool Looping;
        public Sound Alias;
        public Music Stream;
        public int PlayCount;
        public bool Active;
        public bool Paused;
        public float Volume = -1;
        public int SeenFrame;
    }

    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (SoundRecipe Recipe, Task<short[]> Task)> _rendering = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundSource> _gone = new();
    private readonly Action<string> _report;
    private int _frame;
    private int _recipesSeen = -1;

    private AudioPlayer(bool enabled, Action<string> report)
    {
        Enabled = enabled;
        _report = report;
    }

    /// <summary>False when there is no audio device (or sound is switched off); then nothing plays.</summary>
    public bool Enabled { get; }

    public int ClipCount => _clips.Count;

    /// <summary>Opens the audio device; reports one line and runs silent when there is none.</summary>
    public static AudioPlayer Open(bool mute, Action<string> report)
    {
        if (mute)
        {
            report("Sound: off (--mute)");
            return new AudioPlayer(false, report);
        }
        QuietenAlsa();
        // A missing device is reported once below, not by the library's own warnings.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            report("Sound: no audio device was found; the game runs silent");
            return new AudioPlayer(false, report);
        }
        report("Sound: audio device ready");
        return new AudioPlayer(true, report);
    }

    [DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format) { }

    /// <summary>
    /// The sound library prints a page of configuration errors to the terminal on a machine without a
    /// sound card; the one line about running silent says all of it, so those messages are dropped.
    /// </summary>
    private static void QuietenAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Synthesises the recipes registered so far and waits for them (at start-up, so the first sounds are there).</summary>
    public void Prepare(SoundSystem sounds)
    {
        if (!Enabled) return;
        StartRendering(sounds);
        foreach (var pending in _rendering.Values) pending.Task.Wait();
        CollectRendered();
    }

    /// <summary>The player's volumes from the settings, 0 to 1: over everything, over the music (clips named "music…"), over every other sound.</summary>
    public float PlayerMaster { get; set; } = 1f;
    public float PlayerMusic { get; set; } = 1f;
    public float PlayerEffects { get; set; } = 1f;

    public void Update(Furlong.Engine.Engine engine)
    {
        if (!Enabled) return;
        _frame++;
        if (engine.Sound.Recipes.Count != _recipesSeen) StartRendering(engine.Sound);
        if (_rendering.Count > 0) CollectRendered();

        float master = Math.Clamp(engine.Sound.MasterVolume, 0, 1) * Math.Clamp(PlayerMaster, 0, 1);
        var sources = engine.SoundSources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Object.IsDestroyed) continue;
            if (!_voices.TryGetValue(s, out var voice) || voice.Clip.Recipe.Id != s.Clip || voice.Looping != s.Loop)
            {
                if (voice is not null) { Release(voice); _voices.Remove(s); }
                if (s.Clip.Length == 0 || !_clips.TryGetValue(s.Clip, out var clip)) continue;
                voice = CreateVoice(clip, s.Loop);
                _voices[s] = voice;
            }
            voice.SeenFrame = _frame;
            Follow(s, voice, master);
        }
        if (_voices.Count > sources.Count || _frame % 30 == 0) ReleaseVoicesOfGoneSources();
    }

    private void Follow(SoundSource s, Voice v, float master)
    {
        if (s.PlayCount != v.PlayCount)
        {
            v.PlayCount = s.PlayCount;
            if (s.IsPlaying) Start(v);
        }
        if (s.IsPlaying && v.Paused) { Resume(v); v.Paused = false; }
        else if (s.IsPaused && v.Active && !v.Paused) { Pause(v); v.Paused = true; }
        else if (!s.IsPlaying && !s.IsPaused && v.Active) { Stop(v); v.Active = false; v.Paused = false; }

        float volume = Math.Clamp(s.Volume, 0, 1) * master * Math.Clamp(HostEntry.IsMusic(s.Clip) ? PlayerMusic : PlayerEffects, 0, 1);
        if (volume != v.Volume)
        {
            v.Volume = volume;
            if (v.Looping) Raylib.SetMusicVolume(v.Stream, volume); else Raylib.SetSoundVolume(v.Alias, volume);
        }
        if (v.Looping && v.Active && !v.Paused) Raylib.UpdateMusicStream(v.Stream);
    }

    private static void Start(Voice v)
    {
        v.Active = true;
        v.Paused = false;
        if (v.Looping)
        {
            Raylib.StopMusicStream(v.Stream);
            Raylib.PlayMusicStream(v.Stream);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.PlaySound(v.Alias);
        }
    }

    private static void Pause(Voice v) { if (v.Looping) Raylib.PauseMusicStream(v.Stream); else Raylib.PauseSound(v.Alias); }
    private static void Resume(Voice v) { if (v.Looping) Raylib.ResumeMusicStream(v.Stream); else Raylib.ResumeSound(v.Alias); }
    private static void Stop(Voice v) { if (v.Looping) Raylib.StopMusicStream(v.Stream); else Raylib.StopSound(v.Alias); }

    private static Voice CreateVoice(Clip clip, bool looping)
    {
        var voice = new Voice { Clip = clip, Looping = looping };
        if (looping)
        {
            voice.Stream = Raylib.LoadMusicStreamFromMemory((sbyte*)NativeText(".wav"), (byte*)clip.WaveMemory, clip.WaveBytes);
            voice.Stream.Looping = true;
        }
        else voice.Alias = Raylib.LoadSoundAlias(clip.Sound);
        return voice;
    }

    private static void Release(Voice v)
    {
        if (v.Looping) { Raylib.StopMusicStream(v.Stream); Raylib.UnloadMusicStream(v.Stream); }
        else { Raylib.StopSound(v.Alias); Raylib.UnloadSoundAlias(v.Alias); }
    }

    private void ReleaseVoicesOfGoneSources()
    {
        foreach (var (source, voice) in _voices)
            if (voice.SeenFrame != _frame) _gone.Add(source);
        foreach (var source in _gone)
        {
            Release(_voices[source]);
            _voices.Remove(source);
        }
        _gone.Clear();
    }

    private void StartRendering(SoundSystem sounds)
    {
        _recipesSeen = sounds.Recipes.Count;
        foreach (var recipe in sounds.Recipes)
        {
            if (_clips.ContainsKey(recipe.Id) || _rendering.ContainsKey(recipe.Id)) continue;
            var r = recipe;
            _rendering[recipe.Id] = (r, Task.Run(() => Synth.Render(r)));
        }
    }

    private void CollectRendered()
    {
        List<string>? done = null;
        foreach (var (id, (recipe, task)) in _rendering)
        {
            if (!task.IsCompleted) continue;
            (done ??= new()).Add(id);
            if (task.IsFaulted)
            {
                _report($"Sound \"{id}\" could not be made: {task.Exception?.GetBaseException().Message}");
                continue;
            }
            _clips[id] = MakeClip(recipe, task.Result);
        }
        if (done is not null) foreach (var id in done) _rendering.Remove(id);
    }

    private static Clip MakeClip(SoundRecipe recipe, short[] samples)
    {
        var clip = new Clip { Recipe = recipe };
        fixed (short* data = samples)
        {
            // The native side copies the samples, so the managed array may go afterwards.
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = Synth.SampleRate, SampleSize = 16, Channels = 1, Data = data };
            clip.Sound = Raylib.LoadSoundFromWave(wave);
        }
        // Streams read their file while they play: keep one native copy for the whole run.
        var file = WaveFile.Encode(samples, Synth.SampleRate);
        clip.WaveMemory = (nint)NativeMemory.Alloc((nuint)file.Length);
        file.CopyTo(new Span<byte>((void*)clip.WaveMemory, file.Length));
        clip.WaveBytes = file.Length;
        return clip;
    }

    private static nint _wavType;

    private static nint NativeText(string text)
    {
        if (_wavType == 0) _wavType = Marshal.StringToCoTaskMemUTF8(text);
        return _wavType;
    }

    public void Dispose()
    {
        if (!Enabled) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            Raylib.UnloadSound(c.Sound);
            NativeMemory.Free((void*)c.WaveMemory);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
