namespace Furlong.Engine;

/// <summary>
/// A sound source on an object. The engine keeps its state (playing, paused, position); the
/// desktop host makes it audible. Headless, a one-shot clip stops by itself when its length has
/// passed, so a test can tell a sound that is still playing from one that has ended. A source sounds
/// only while its object is active in the scene: on an inactive object <see cref="Play"/> and
/// <see cref="UnPause"/> do nothing, and deactivating the object stops it.
/// </summary>
public sealed class SoundSource : Component
{
    /// <summary>Id of the sound clip; empty plays nothing.</summary>
    public string Clip { get; set; } = "";
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>How often <see cref="Play"/> was called; the host restarts the sound when it changes.</summary>
    public int PlayCount { get; private set; }

    /// <summary>Starts the clip from the beginning; nothing on an object that is not active in the scene.</summary>
    public void Play()
    {
        if (!Object.ActiveInHierarchy) return;
        PlayCount++;
        Time = 0;
        IsPlaying = Clip.Length > 0;
        IsPaused = false;
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> or <see cref="Play"/> goes on.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Goes on from where <see cref="Pause"/> held the clip; nothing on an object that is not active in the scene.</summary>
    public void UnPause()
    {
        if (!IsPaused || !Object.ActiveInHierarchy) return;
        IsPaused = false;
        IsPlaying = true;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
    }

    internal void Advance(float realDelta, float clipLength)
    {
        if (!IsPlaying) return;
        Time += realDelta;
        if (clipLength <= 0 || Time < clipLength) return;
        if (Loop) Time %= clipLength;
        else Stop();
    }
}

/// <summary>The engine's sound bookkeeping: clip lengths, the game's sound recipes and the master volume.</summary>
public sealed class SoundSystem
{
    private readonly Dictionary<string, float> _lengths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundRecipe> _recipes = new(StringComparer.Ordinal);

    /// <summary>Volume over every source, 0..1 (the music switch sets it).</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Tells the engine how long a clip lasts; unknown clips play until stopped.</summary>
    public void RegisterClip(string id, float lengthSeconds) => _lengths[id] = lengthSeconds;

    public float LengthOf(string id) => _lengths.GetValueOrDefault(id);

    /// <summary>Registers a clip by its recipe: the host synthesises it, the engine learns its length.</summary>
    public void Register(SoundRecipe recipe)
    {
        _recipes[recipe.Id] = recipe;
        _lengths[recipe.Id] = recipe.Length;
    }

    /// <summary>Every recipe registered so far, for the host to turn into sound.</summary>
    public IReadOnlyCollection<SoundRecipe> Recipes => _recipes.Values;

    public SoundRecipe? RecipeOf(string id) => _recipes.GetValueOrDefault(id);
}
