namespace Furlong.Engine;

/// <summary>The game's log: every line kept in order (so tests can read them) and passed to listeners.</summary>
public sealed class Log
{
    private const int MaxKept = 200_000;
    private readonly List<string> _lines = new();

    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Raised for every line, as it is written; the desktop host prints and files it.</summary>
    public event Action<string>? Written;

    public void Write(string line)
    {
        if (_lines.Count >= MaxKept) _lines.RemoveRange(0, MaxKept / 2);
        _lines.Add(line);
        Written?.Invoke(line);
    }

    public bool Contains(string line) => _lines.Contains(line);

    public int Count(string line)
    {
        int n = 0;
        foreach (var l in _lines) if (l == line) n++;
        return n;
    }

    public void Clear() => _lines.Clear();
}
