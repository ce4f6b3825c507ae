using System.Numerics;

namespace Furlong.Engine;

/// <summary>
/// The colliders of the loaded scenes: overlap events after every physics step, the sliding of
/// movers along blocking solids, and ray casts. Static colliders sit in a uniform grid so a step
/// costs little more than the moving colliders' own tests.
/// </summary>
public sealed class Physics
{
    private const float CellSize = 16f;

    private readonly Engine _engine;
    private readonly List<Collider> _all = new();
    private readonly List<Collider> _dynamic = new();
    private readonly List<Collider> _static = new();
    private readonly List<Collider> _sliders = new();
    private readonly List<Collider> _active = new(64);
    private const int MaxCellsPerCollider = 256;
    private const int MaxIndexCells = 1 << 16;

    // The static index: a dense block of cells over the statics' ground area, row by row in z.
    private List<Collider>[] _cells = Array.Empty<List<Collider>>();
    private int _cellX0, _cellZ0, _cellsX, _cellsZ;
    private readonly List<Collider> _largeStatic = new();
    // Sized for a race's worth of contacts up front, so the first crowded steps do not grow them.
    private readonly List<Collider> _candidates = new(64);
    private bool _gridDirty = true;
    private bool _staticsMoved;
    private int _stamp;
    private int _nextId = 1;
    private HashSet<long> _touching = new(256);
    private HashSet<long> _touchingNext = new(256);
    private readonly List<(Collider A, Collider B)> _entered = new(32);
    // The moving pairs whose boxes meet this step, one row of bits per active collider.
    private ulong[] _pairBits = new ulong[64];
    private int _pairWords;
    private int[] _sweepOrder = new int[64];
    private int _sweepCount;

    internal Physics(Engine engine) => _engine = engine;

    public int ColliderCount => _all.Count;

    internal void Add(Collider c)
    {
        c.Id = _nextId++;
        c.Registry = this;
        _all.Add(c);
        File(c);
    }

    internal void Remove(Collider c)
    {
        _all.Remove(c);
        Unfile(c);
        c.Registry = null;
    }

    /// <summary>Files the collider again after its static or sliding flag changed (builders set them after adding it).</summary>
    internal void Refile(Collider c)
    {
        Unfile(c);
        File(c);
    }

    private void File(Collider c)
    {
        if (c.IsStatic) { _static.Add(c); _gridDirty = true; c.Transform.StaticColliders++; }
        else _dynamic.Add(c);
        if (c.SlidesAlongSolids) _sliders.Add(c);
    }

    private void Unfile(Collider c)
    {
        if (_static.Remove(c)) { _gridDirty = true; c.Transform.StaticColliders--; }
        _dynamic.Remove(c);
        _sliders.Remove(c);
    }

    internal void Clear()
    {
        _all.Clear(); _dynamic.Clear(); _static.Clear(); _sliders.Clear(); _largeStatic.Clear();
        foreach (var list in _cells) list.Clear();
        _touching.Clear(); _touchingNext.Clear();
        _gridDirty = true;
    }

    /// <summary>Casts a ray of unit direction up to <paramref name="maxDistance"/>; triggers and colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance, out var box)) return false;
        float best = float.MaxValue;
        Collider? bestCollider = null;
        foreach (var c in _candidates) Consider(c);
        for (int i = 0; i < _dynamic.Count; i++)
        {
            // Rays pass through triggers, so the moving ones (a horse's progress boxes) need no fresh shape.
            var c = _dynamic[i];
            if (c.IsTrigger || !c.Participates) continue;
            c.RefreshWorldShape();
            if (c.WorldBounds.Overlaps(box)) Consider(c);
        }
        if (bestCollider is null) return false;
        hit = new RayHit(bestCollider, origin + direction * best, best);
        return true;

        void Consider(Collider c)
        {
            if (c.IsTrigger || !c.Participates) return;
            if (Shapes.Contains(c, origin)) return;
            float t = Shapes.Ray(c, origin, direction, maxDistance);
            if (t >= 0 && t < best) { best = t; bestCollider = c; }
        }
    }

    /// <summary>
    /// Casts like <see cref="Raycast(Vector3, Vector3, float, out RayHit)"/> but answers true only when the
    /// nearest collider hit belongs to an object tagged <paramref name="nearestTag"/>. Most such casts meet
    /// nothing so tagged, and those are answered from the tagged colliders alone, without shaping the rest.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, string nearestTag, out RayHit hit)
    {
        if (!HitsAnyTagged(origin, direction, maxDistance, nearestTag)) { hit = default; return false; }
        return Raycast(origin, direction, maxDistance, out hit) && hit.Object.Tag == nearestTag;
    }

    // A cast's unit direction and the box it sweeps, with the still colliders in that box gathered as
    // candidates; false for a ray that goes nowhere. A ray may be cast before the first physics step, or
    // right after a still solid was added, so the grid is brought up to date first.
    private bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance, out Aabb box)
    {
        box = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance <= 0) return false;
        direction = Vector3.Normalize(direction);
        var end = origin + direction * maxDistance;
        box = new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end));
        if (_gridDirty || _staticsMoved) RefreshStatics();
        GatherStatic(box);
        return true;
    }

    // Whether the ray hits any collider of the tag at all: when none, the nearest hit cannot be one.
    private bool HitsAnyTagged(Vector3 origin, Vector3 direction, float maxDistance, string tag)
    {
        if (!PrepareRay(origin, ref direction, maxDistance, out var box)) return false;
        foreach (var c in _candidates)
            if (c.Object.Tag == tag && Hits(c)) return true;
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var c = _dynamic[i];
            if (c.Object.Tag != tag || c.IsTrigger || !c.Participates) continue;
            c.RefreshWorldShape();
            if (c.WorldBounds.Overlaps(box) && Hits(c)) return true;
        }
        return false;

        bool Hits(Collider c) =>
            !c.IsTrigger && c.Participates && !Shapes.Contains(c, origin) && Shapes.Ray(c, origin, direction, maxDistance) >= 0;
    }

    /// <summary>Every participating collider overlapping the given collider's shape (for tests and tools).</summary>
    public bool Overlaps(Collider a, Collider b)
    {
        a.RefreshWorldShape();
        b.RefreshWorldShape();
        return Shapes.Overlap(a, b);
    }

    /// <summary>One physics step's contact work, after the behaviours have moved things.</summary>
    internal void Step()
    {
        RefreshStatics();
        SlideMovers();
        DetectContacts();
        DeliverEntered();
    }

    /// <summary>A static collider (or an ancestor of one) moved or changed shape; the index is checked at the next step.</summary>
    internal void StaticMoved() => _staticsMoved = true;

    private void RefreshStatics()
    {
        // Statics promise not to move, so most steps skip them entirely; when one did move, the
        // index is rebuilt from the new shapes.
        if (!_staticsMoved && !_gridDirty) return;
        _staticsMoved = false;
        foreach (var c in _static)
        {
            int before = c.BoundsVersion;
            c.RefreshWorldShape();
            if (c.BoundsVersion != before) _gridDirty = true;
        }
        if (_gridDirty) RebuildGrid();
    }

    private void RebuildGrid()
    {
        foreach (var list in _cells) list.Clear();
        _largeStatic.Clear();
        // A solid spanning many cells (the ground) is tested on its own rather than filed everywhere.
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        foreach (var c in _static)
        {
            c.RefreshWorldShape();
            var box = c.WorldBounds;
            int bx0 = Cell(box.Min.X), bx1 = Cell(box.Max.X), bz0 = Cell(box.Min.Z), bz1 = Cell(box.Max.Z);
            if ((long)(bx1 - bx0 + 1) * (bz1 - bz0 + 1) > MaxCellsPerCollider) { _largeStatic.Add(c); continue; }
            x0 = Math.Min(x0, bx0); x1 = Math.Max(x1, bx1); z0 = Math.Min(z0, bz0); z1 = Math.Max(z1, bz1);
        }
        if (x0 > x1) { _cellsX = _cellsZ = 0; _gridDirty = false; return; }
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxIndexCells)
        {
            // Statics scattered over a vast area: tested one by one rather than indexed.
            _largeStatic.Clear();
            _largeStatic.AddRange(_static);
            _cellsX = _cellsZ = 0;
            _gridDirty = false;
            return;
        }
        _cellX0 = x0; _cellZ0 = z0; _cellsX = x1 - x0 + 1; _cellsZ = z1 - z0 + 1;
        int count = _cellsX * _cellsZ;
        if (_cells.Length < count)
        {
            int had = _cells.Length;
            Array.Resize(ref _cells, count);
            for (int i = had; i < count; i++) _cells[i] = new List<Collider>();
        }
        foreach (var c in _static)
        {
            if (_largeStatic.Contains(c)) continue;
            var box = c.WorldBounds;
            int bx0 = Cell(box.Min.X) - x0, bx1 = Cell(box.Max.X) - x0, bz0 = Cell(box.Min.Z) - z0, bz1 = Cell(box.Max.Z) - z0;
            for (int x = bx0; x <= bx1; x++)
                for (int z = bz0; z <= bz1; z++)
                    _cells[x * _cellsZ + z].Add(c);
        }
        _gridDirty = false;
    }

    private void SlideMovers()
    {
        foreach (var mover in _sliders)
        {
            mover.LastPushOut = Vector3.Zero;
            if (!mover.Participates) continue;
            for (int pass = 0; pass < 3; pass++)
            {
                mover.RefreshWorldShape();
                GatherStatic(mover.WorldBounds);
                var total = Vector3.Zero;
                foreach (var solid in _candidates)
                {
                    if (!solid.BlocksMovers || solid.IsTrigger || !solid.Participates) continue;
                    if (!Shapes.Separation(mover, solid, out var push)) continue;
                    push.Y = 0; // slide sideways; never lift a mover onto a rail
                    if (push.LengthSquared() > total.LengthSquared()) total = push;
                }
                if (total.LengthSquared() < 1e-10f) break;
                var root = mover.MoverRoot ?? mover.Transform;
                root.Position += total * 1.001f;
                mover.LastPushOut += total * 1.001f;
            }
        }
    }

    private void DetectContacts()
    {
        _touchingNext.Clear();
        _entered.Clear();
        // The moving colliders that take part this step, their shapes brought up to date once.
        _active.Clear();
        for (int i = 0; i < _dynamic.Count; i++)
        {
            var c = _dynamic[i];
            if (!c.Participates) continue;
            c.RefreshWorldShape();
            _active.Add(c);
        }
        SweepMovingPairs();
        for (int i = 0; i < _active.Count; i++)
        {
            var a = _active[i];
            var rootA = Root(a.Object);
            GatherStatic(a.WorldBounds);
            foreach (var s in _candidates)
                if (s.Participates) Test(a, rootA, s);
            // The moving colliders after this one whose boxes meet its box, in the order of the list,
            // so contacts are found and reported in the same order as by trying every pair.
            int row = i * _pairWords;
            for (int w = 0; w < _pairWords; w++)
            {
                ulong bits = _pairBits[row + w];
                while (bits != 0)
                {
                    int j = w * 64 + System.Numerics.BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    Test(a, rootA, _active[j]);
                }
            }
        }
        (_touching, _touchingNext) = (_touchingNext, _touching);
    }

    // The moving colliders whose boxes meet, found by sweeping them along x in order of their boxes'
    // left edges instead of trying every pair: the horses are spread round the track, so each box
    // meets only its neighbours'. The order is kept from step to step, which leaves the insertion
    // sort little to do. A pair (i, j), i before j in the active list, is marked in row i.
    private void SweepMovingPairs()
    {
        int n = _active.Count;
        _pairWords = (n + 63) >> 6;
        if (_pairBits.Length < n * _pairWords) _pairBits = new ulong[Math.Max(n * _pairWords, _pairBits.Length * 2)];
        Array.Clear(_pairBits, 0, n * _pairWords);
        if (_sweepOrder.Length < n) { _sweepOrder = new int[Math.Max(n, _sweepOrder.Length * 2)]; _sweepCount = 0; }
        if (_sweepCount != n)
        {
            for (int k = 0; k < n; k++) _sweepOrder[k] = k;
            _sweepCount = n;
        }
        var order = _sweepOrder;
        for (int k = 0; k < n; k++)
            if (float.IsNaN(_active[k].WorldBounds.Min.X) || float.IsNaN(_active[k].WorldBounds.Max.X)) { MarkEveryMeetingPair(); return; }
        for (int k = 1; k < n; k++)
        {
            int v = order[k];
            float key = _active[v].WorldBounds.Min.X;
            int m = k - 1;
            while (m >= 0 && _active[order[m]].WorldBounds.Min.X > key) { order[m + 1] = order[m]; m--; }
            order[m + 1] = v;
        }
        for (int k = 0; k < n; k++)
        {
            int ia = order[k];
            var boxA = _active[ia].WorldBounds;
            for (int m = k + 1; m < n; m++)
            {
                int ib = order[m];
                var boxB = _active[ib].WorldBounds;
                // Sorted by left edge: once one starts past this box's right edge, all the rest do.
                if (!(boxB.Min.X <= boxA.Max.X)) break;
                if (!boxA.Overlaps(boxB)) continue;
                int lo = Math.Min(ia, ib), hi = Math.Max(ia, ib);
                _pairBits[lo * _pairWords + (hi >> 6)] |= 1UL << (hi & 63);
            }
        }
    }

    // A box gone to NaN cannot be sorted; every pair is tried then, as the sweep would try them.
    private void MarkEveryMeetingPair()
    {
        int n = _active.Count;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
                if (_active[i].WorldBounds.Overlaps(_active[j].WorldBounds))
                    _pairBits[i * _pairWords + (j >> 6)] |= 1UL << (j & 63);
    }

    // Parts of one object tree (a rider's body and its legs) never touch one another.
    private void Test(Collider a, SceneObject rootA, Collider b)
    {
        if (!a.WorldBounds.Overlaps(b.WorldBounds) || a.Object == b.Object || Root(b.Object) == rootA) return;
        if (!Shapes.Overlap(a, b)) return;
        long key = a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
        _touchingNext.Add(key);
        if (!_touching.Contains(key)) _entered.Add((a, b));
    }

    private void DeliverEntered()
    {
        if (_entered.Count == 0) return;
        // Colliders may be deactivated by the callbacks of an earlier pair; each pair still counts once.
        for (int i = 0; i < _entered.Count; i++)
        {
            var (a, b) = _entered[i];
            if (a.IsTrigger || b.IsTrigger)
            {
                _engine.DeliverTrigger(a.Object, b);
                _engine.DeliverTrigger(b.Object, a);
            }
            else
            {
                _engine.DeliverCollision(a.Object, new Collision(a, b));
                _engine.DeliverCollision(b.Object, new Collision(b, a));
            }
        }
        _entered.Clear();
    }

    private static SceneObject Root(SceneObject o)
    {
        while (o.Parent is not null) o = o.Parent;
        return o;
    }

    private void GatherStatic(Aabb box)
    {
        _candidates.Clear();
        _stamp++;
        int x0 = Cell(box.Min.X), x1 = Cell(box.Max.X), z0 = Cell(box.Min.Z), z1 = Cell(box.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4096)
        {
            foreach (var c in _static) if (c.WorldBounds.Overlaps(box)) _candidates.Add(c);
            return;
        }
        foreach (var c in _largeStatic)
        {
            c.QueryStamp = _stamp;
            if (c.WorldBounds.Overlaps(box)) _candidates.Add(c);
        }
        // Only the cells of the index that the box covers.
        x0 = Math.Max(x0 - _cellX0, 0); x1 = Math.Min(x1 - _cellX0, _cellsX - 1);
        z0 = Math.Max(z0 - _cellZ0, 0); z1 = Math.Min(z1 - _cellZ0, _cellsZ - 1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var list = _cells[x * _cellsZ + z];
                for (int k = 0; k < list.Count; k++)
                {
                    var c = list[k];
                    if (c.QueryStamp == _stamp) continue;
                    c.QueryStamp = _stamp;
                    if (c.WorldBounds.Overlaps(box)) _candidates.Add(c);
                }
            }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
}
