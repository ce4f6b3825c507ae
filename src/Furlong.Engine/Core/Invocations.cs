namespace Furlong.Engine;

/// <summary>Timed invocations of behaviour methods by name, due in scaled game time.</summary>
public sealed class Invocations
{
    private sealed class Entry
    {
        public required Behaviour Owner;
        public required string Method;
        public required Action Target;
        public double Due;
        public double Period; // negative: once
        public long Order;
        public bool Cancelled;
    }

    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    // Entries that have run or were cancelled, kept for reuse: a race schedules one at every hit.
    private readonly Stack<Entry> _spare = new(32);
    private bool _running;
    // No entry is due before this time, so most frames look at none of them.
    private double _nextDue = double.NegativeInfinity;
    private readonly Engine _engine;
    private long _order;

    internal Invocations(Engine engine) => _engine = engine;

    /// <summary>Pending invocations (for leak checks).</summary>
    public int Count => _entries.Count;

    internal void Schedule(Behaviour owner, string method, Action target, float delay, float period)
    {
        var e = _spare.Count > 0 ? _spare.Pop() : new Entry { Owner = owner, Method = method, Target = target };
        e.Owner = owner; e.Method = method; e.Target = target;
        e.Due = _engine.Time.Time + Math.Max(0, delay);
        e.Period = period;
        e.Order = _order++;
        e.Cancelled = false;
        _entries.Add(e);
        if (e.Due < _nextDue) _nextDue = e.Due;
    }

    // Drops the cancelled entries, keeping their order, and keeps them for reuse.
    private void RemoveCancelled()
    {
        int write = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled) { _entries[write++] = e; continue; }
            // While the due list runs, an entry on it must not come back as a new one.
            if (_running) continue;
            e.Owner = null!; e.Target = null!;
            _spare.Push(e);
        }
        _entries.RemoveRange(write, _entries.Count - write);
    }

    internal void Cancel(Behaviour owner, string? method)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (method is null || e.Method == method)) e.Cancelled = true;
        RemoveCancelled();
    }

    internal bool IsPending(Behaviour owner, string method)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && e.Method == method && !e.Cancelled) return true;
        return false;
    }

    internal void RemoveOwnedBy(SceneObject obj)
    {
        foreach (var e in _entries) if (e.Owner.Object == obj) e.Cancelled = true;
        RemoveCancelled();
    }

    /// <summary>Runs every invocation due by <paramref name="now"/>, earliest first; a repeating one runs at most once per frame.</summary>
    internal void RunDue(double now)
    {
        if (_entries.Count == 0 || now + 1e-9 < _nextDue) return;
        _due.Clear();
        double next = double.PositiveInfinity;
        foreach (var e in _entries)
        {
            if (e.Due <= now + 1e-9) _due.Add(e);
            else if (e.Due < next) next = e.Due;
        }
        _nextDue = next;
        if (_due.Count == 0) return;
        if (_due.Count > 1) _due.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));

        bool removeAny = false;
        _running = true;
        try
        {
            foreach (var e in _due)
            {
                if (e.Cancelled || e.Owner.Object.IsDestroyed) { e.Cancelled = true; removeAny = true; continue; }
                if (e.Period < 0) { e.Cancelled = true; removeAny = true; }
                else
                {
                    e.Due = e.Period > 0 ? e.Due + e.Period : now + 1e-6;
                    if (e.Due < _nextDue) _nextDue = e.Due;
                }
                _engine.Guard.Run(e.Target, static target => target(), e.Owner, "its timed invocation '{0}'", e.Method);
            }
        }
        finally
        {
            _due.Clear();
            _running = false;
        }
        if (removeAny) RemoveCancelled();
    }

    internal void Clear() => _entries.Clear();
}
