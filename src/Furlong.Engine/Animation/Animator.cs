namespace Furlong.Engine;

/// <summary>How an animator's clock runs.</summary>
public enum AnimatorUpdateMode { Normal, UnscaledTime }

/// <summary>
/// A small looping animation of an object's own transform (a pulse, a pop), loaded by path. The
/// function gets the seconds since the animator started and the object's transform.
/// </summary>
public sealed record AnimatorController(string Name, float Length, bool Loops, Action<float, Transform> Apply);

/// <summary>Plays an <see cref="AnimatorController"/> on its object while enabled, in game or real time.</summary>
public sealed class Animator : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set { if (value && !_enabled) Time = 0; _enabled = value; }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    public AnimatorController? Controller { get; set; }

    /// <summary>Seconds played since the animator was last enabled.</summary>
    public float Time { get; private set; }

    internal void Advance(float scaledDelta, float realDelta)
    {
        if (!_enabled || Controller is null) return;
        Time += UpdateMode == AnimatorUpdateMode.UnscaledTime ? realDelta : scaledDelta;
        float t = Controller.Loops ? Time % Controller.Length : MathF.Min(Time, Controller.Length);
        Controller.Apply(t, Transform);
    }
}
