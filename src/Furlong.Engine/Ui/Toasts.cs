namespace Furlong.Engine;

/// <summary>
/// Short notices over the game ("Screenshot saved", "Could not save settings"): each shows for a few
/// real seconds, so it also fades while the game is paused. The newest is last; at most
/// <see cref="Capacity"/> show at once and the oldest gives way. The host draws <see cref="Shown"/>.
/// </summary>
public sealed class Toasts
{
    public const int Capacity = 3;
    public const float DefaultSeconds = 3.5f;

    private readonly GameTime _time;
    private readonly List<Toast> _shown = new(Capacity);

    public Toasts(GameTime time) => _time = time;

    /// <summary>The notices showing now, oldest first.</summary>
    public IReadOnlyList<Toast> Shown => _shown;

    /// <summary>Raised for every notice shown (the host also writes it to its log).</summary>
    public event Action<string>? Raised;

    /// <summary>Shows a notice for <paramref name="seconds"/> real seconds; the same text already showing is renewed, not doubled.</summary>
    public void Show(string text, float seconds = DefaultSeconds, ToastKind kind = ToastKind.Info)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        if (!float.IsFinite(seconds) || seconds <= 0) seconds = DefaultSeconds;
        float until = _time.RealTime + seconds;
        for (int i = 0; i < _shown.Count; i++)
            if (_shown[i].Text == text)
            {
                _shown[i] = _shown[i] with { Until = until, Kind = kind };
                return;
            }
        if (_shown.Count == Capacity) _shown.RemoveAt(0);
        _shown.Add(new Toast(text, kind, _time.RealTime, until));
        Raised?.Invoke(text);
    }

    /// <summary>Drops the notices whose time is over; the engine calls it once a frame.</summary>
    internal void Expire()
    {
        float now = _time.RealTime;
        for (int i = _shown.Count - 1; i >= 0; i--)
            if (_shown[i].Until <= now) _shown.RemoveAt(i);
    }

    public void Clear() => _shown.Clear();
}

public enum ToastKind { Info, Warning }

/// <summary>One notice: its text, kind and the real times it began and ends.</summary>
public readonly record struct Toast(string Text, ToastKind Kind, float Since, float Until);
