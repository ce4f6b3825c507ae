using System.Numerics;

namespace Furlong.Engine;

/// <summary>
/// The colliders of the loaded scenes: overlap events after every physics step, the sliding of
/// movers along blocking solids, and ray casts. Static colliders sit in a uniform grid so a step
/// costs little more than the moving colliders' own tests. Each index entry keeps its static's
/// bounds beside it, so a query reads one list and touches a collider only when its box overlaps.
/// A moving collider keeps the statics near it between steps and looks them up again only once it
/// has moved more than <see cref="NearMargin"/> from where it last did.
/// </summary>
public sealed class Physics
{
    private const float CellSize = 16f;
    /// <summary>How far a moving collider's box may stray from where its nearby statics were gathered.</summary>
    internal const float NearMargin = 3f;

    private readonly Engine _engine;
    private readonly List<Collider> _all = new();
    private readonly List<Collider> _dynamic = new();
    private readonly List<Collider> _static = new();
    private readonly List<Collider> _sliders = new();
    private readonly List<Collider> _active = new(64);
    private const int MaxCellsPerCollider = 256;
    private const int MaxIndexCells = 1 << 16;

    // The static index: a dense block of cells over the statics' ground area, row by row in z.
    private List<IndexedStatic>[] _cells = Array.Empty<List<IndexedStatic>>();
    private int _cellX0, _cellZ0, _cellsX, _cellsZ;
    private readonly List<IndexedStatic> _largeStatic = new();
    // Bumped whenever the index is rebuilt, so moving colliders know their nearby statics are stale.
    private int _indexVersion;
    // Sized for a race's worth of contacts up front, so the first crowded steps do not grow them.
    private readonly List<IndexedStatic> _candidates = new(64);
    private readonly List<Collider> _hits = new(16);
    private readonly List<long> _hitOrder = new(16);
    private Aabb[] _activeBounds = new Aabb[64];
    private SceneObject[] _activeRoots = new SceneObject[64];
    private bool _gridDirty = true;
    private bool _staticsMoved;
    private int _stamp;
    private int _nextId = 1;
    // Counts contact passes; a pair found touching records the pass, so "touching in the last pass"
    // is a comparison rather than a set of pairs rebuilt every step.
    private int _contactPass = 1;
    private readonly List<(Collider A, Collider B)> _entered = new(32);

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
        _contactPass += 2; // nothing touched in "the last pass" after a clear
        _gridDirty = true;
    }

    /// <summary>Casts a ray of unit direction up to <paramref name="maxDistance"/>; triggers and colliders the ray starts inside are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f || maxDistance <= 0) return false;
        direction = Vector3.Normalize(direction);
        var end = origin + direction * maxDistance;
        var box = new Aabb(Vector3.Min(origin, end), Vector3.Max(origin, end));
        // A ray may be cast before the first physics step, or right after a static solid was added.
        if (_gridDirty || _staticsMoved) RefreshStatics();
        GatherStatic(box, _candidates);
        float best = float.MaxValue;
        Collider? bestCollider = null;
        // The segment's own box lets many statics through; their bounds are tested against the ray
        // itself before their shapes are, a miss of the bounds being a miss of the shape.
        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        foreach (var entry in _candidates)
            if (SegmentMeetsBox(origin, inverse, maxDistance, entry.Bounds)) Consider(entry.Collider);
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

    // The slab test of a segment against a box, with the direction's reciprocal (infinite on an axis
    // the ray runs along); touching the box counts as meeting it, so no shape's surface hit is lost.
    private static bool SegmentMeetsBox(Vector3 origin, Vector3 inverse, float length, in Aabb box)
    {
        float tMin = 0, tMax = length;
        if (!Slab(origin.X, inverse.X, box.Min.X, box.Max.X, ref tMin, ref tMax)) return false;
        if (!Slab(origin.Y, inverse.Y, box.Min.Y, box.Max.Y, ref tMin, ref tMax)) return false;
        return Slab(origin.Z, inverse.Z, box.Min.Z, box.Max.Z, ref tMin, ref tMax);

        static bool Slab(float o, float inv, float min, float max, ref float tMin, ref float tMax)
        {
            if (float.IsInfinity(inv)) return o >= min && o <= max;
            float t1 = (min - o) * inv, t2 = (max - o) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // A hair of slack so rounding at a face never turns a graze into a miss.
            tMin = MathF.Max(tMin, t1 - 1e-4f);
            tMax = MathF.Min(tMax, t2 + 1e-4f);
            return tMin <= tMax;
        }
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
        _indexVersion++;
        foreach (var list in _cells) list.Clear();
        _largeStatic.Clear();
        for (int i = 0; i < _static.Count; i++) { _static[i].StaticOrder = i; _static[i].IndexedLarge = false; }
        // A solid spanning many cells (the ground) is tested on its own rather than filed everywhere.
        int x0 = int.MaxValue, z0 = int.MaxValue, x1 = int.MinValue, z1 = int.MinValue;
        foreach (var c in _static)
        {
            c.RefreshWorldShape();
            var box = c.WorldBounds;
            int bx0 = Cell(box.Min.X), bx1 = Cell(box.Max.X), bz0 = Cell(box.Min.Z), bz1 = Cell(box.Max.Z);
            if ((long)(bx1 - bx0 + 1) * (bz1 - bz0 + 1) > MaxCellsPerCollider)
            {
                _largeStatic.Add(new IndexedStatic(box, c));
                c.IndexedLarge = true;
                continue;
            }
            x0 = Math.Min(x0, bx0); x1 = Math.Max(x1, bx1); z0 = Math.Min(z0, bz0); z1 = Math.Max(z1, bz1);
        }
        if (x0 > x1) { _cellsX = _cellsZ = 0; _gridDirty = false; return; }
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxIndexCells)
        {
            // Statics scattered over a vast area: tested one by one rather than indexed.
            _largeStatic.Clear();
            foreach (var c in _static) { _largeStatic.Add(new IndexedStatic(c.WorldBounds, c)); c.IndexedLarge = true; }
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
            for (int i = had; i < count; i++) _cells[i] = new List<IndexedStatic>();
        }
        foreach (var c in _static)
        {
            if (c.IndexedLarge) continue;
            var box = c.WorldBounds;
            int bx0 = Cell(box.Min.X) - x0, bx1 = Cell(box.Max.X) - x0, bz0 = Cell(box.Min.Z) - z0, bz1 = Cell(box.Max.Z) - z0;
            for (int x = bx0; x <= bx1; x++)
                for (int z = bz0; z <= bz1; z++)
                    _cells[x * _cellsZ + z].Add(new IndexedStatic(box, c));
        }
        _gridDirty = false;
    }

    private void SlideMovers()
    {
        foreach (var mover in _sliders)
        {
            if (!mover.Participates) continue;
            for (int pass = 0; pass < 3; pass++)
            {
                mover.RefreshWorldShape();
                GatherTouchedStatics(mover, mover.WorldBounds);
                var total = Vector3.Zero;
                foreach (var solid in _hits)
                {
                    if (!solid.BlocksMovers || solid.IsTrigger || !solid.Participates) continue;
                    if (!Shapes.Separation(mover, solid, out var push)) continue;
                    push.Y = 0; // slide sideways; never lift a mover onto a rail
                    if (push.LengthSquared() > total.LengthSquared()) total = push;
                }
                if (total.LengthSquared() < 1e-10f) break;
                var root = mover.MoverRoot ?? mover.Transform;
                root.Position += total * 1.001f;
            }
        }
    }

    private void DetectContacts()
    {
        _contactPass++;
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
        if (_activeBounds.Length < _active.Count)
        {
            _activeBounds = new Aabb[_active.Count * 2];
            _activeRoots = new SceneObject[_active.Count * 2];
        }
        // A horse's own colliders overlap one another all race long; their shared root rules them out at once.
        for (int i = 0; i < _active.Count; i++)
        {
            _activeBounds[i] = _active[i].WorldBounds;
            _activeRoots[i] = Root(_active[i].Object);
        }
        for (int i = 0; i < _active.Count; i++)
        {
            var a = _active[i];
            var box = _activeBounds[i];
            var rootA = _activeRoots[i];
            GatherTouchedStatics(a, box);
            foreach (var s in _hits)
                if (s.Participates) Test(a, rootA, s);
            for (int j = i + 1; j < _active.Count; j++)
                if (_activeRoots[j] != rootA && box.Overlaps(_activeBounds[j])) Test(a, rootA, _active[j]);
        }
        Array.Clear(_activeRoots, 0, _active.Count); // holds no object of a scene past its unloading
    }

    // Parts of one object tree (a rider's body and its legs) never touch one another.
    private void Test(Collider a, SceneObject rootA, Collider b)
    {
        if (!a.WorldBounds.Overlaps(b.WorldBounds) || a.Object == b.Object || Root(b.Object) == rootA) return;
        if (!Shapes.Overlap(a, b)) return;
        // The pair is kept by the collider with the smaller id, which both sides agree on.
        var (keeper, partner) = a.Id < b.Id ? (a, b) : (b, a);
        if (!keeper.MarkTouching(partner, _contactPass)) _entered.Add((a, b));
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

    /// <summary>
    /// Fills <see cref="_hits"/> with the statics whose bounds overlap <paramref name="box"/>, the
    /// moving collider's box this step, in the order a fresh index query of that box lists them (so
    /// contact events come in the same order however far the collider is from where it gathered).
    /// </summary>
    private void GatherTouchedStatics(Collider a, in Aabb box)
    {
        if (a.NearVersion != _indexVersion || !Contains(a.NearBox, box))
        {
            var margin = new Vector3(NearMargin);
            a.NearBox = new Aabb(box.Min - margin, box.Max + margin);
            GatherStatic(a.NearBox, a.NearStatics);
            a.NearVersion = _indexVersion;
        }
        _hits.Clear();
        _hitOrder.Clear();
        var near = a.NearStatics;
        for (int k = 0; k < near.Count; k++)
        {
            var entry = near[k];
            if (!entry.Bounds.Overlaps(box)) continue;
            // Insertion by query order; a collider touches only a few statics at a time.
            long order = QueryOrder(entry, box);
            int at = _hitOrder.Count;
            while (at > 0 && _hitOrder[at - 1] > order) at--;
            _hitOrder.Insert(at, order);
            _hits.Insert(at, entry.Collider);
        }
    }

    /// <summary>Where a query of <paramref name="box"/> lists the static: the large ones first, then by the first of its cells the query visits.</summary>
    private long QueryOrder(in IndexedStatic entry, in Aabb box)
    {
        var c = entry.Collider;
        int x0 = Cell(box.Min.X), z0 = Cell(box.Min.Z);
        if (c.IndexedLarge || (long)(Cell(box.Max.X) - x0 + 1) * (Cell(box.Max.Z) - z0 + 1) > 4096) return c.StaticOrder;
        long x = Math.Max(Cell(entry.Bounds.Min.X), x0) - _cellX0, z = Math.Max(Cell(entry.Bounds.Min.Z), z0) - _cellZ0;
        return (1L << 62) | (x << 40) | (z << 20) | (long)c.StaticOrder;
    }

    private static bool Contains(in Aabb outer, in Aabb inner) =>
        outer.Min.X <= inner.Min.X && outer.Min.Y <= inner.Min.Y && outer.Min.Z <= inner.Min.Z &&
        outer.Max.X >= inner.Max.X && outer.Max.Y >= inner.Max.Y && outer.Max.Z >= inner.Max.Z;

    private void GatherStatic(Aabb box, List<IndexedStatic> into)
    {
        into.Clear();
        _stamp++;
        int x0 = Cell(box.Min.X), x1 = Cell(box.Max.X), z0 = Cell(box.Min.Z), z1 = Cell(box.Max.Z);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > 4096)
        {
            foreach (var c in _static) if (c.WorldBounds.Overlaps(box)) into.Add(new IndexedStatic(c.WorldBounds, c));
            return;
        }
        foreach (var entry in _largeStatic)
            if (entry.Bounds.Overlaps(box)) into.Add(entry);
        // Only the cells of the index that the box covers.
        x0 = Math.Max(x0 - _cellX0, 0); x1 = Math.Min(x1 - _cellX0, _cellsX - 1);
        z0 = Math.Max(z0 - _cellZ0, 0); z1 = Math.Min(z1 - _cellZ0, _cellsZ - 1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                var list = _cells[x * _cellsZ + z];
                for (int k = 0; k < list.Count; k++)
                {
                    var entry = list[k];
                    if (!entry.Bounds.Overlaps(box)) continue;
                    var c = entry.Collider;
                    if (c.QueryStamp == _stamp) continue;
                    c.QueryStamp = _stamp;
                    into.Add(entry);
                }
            }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / CellSize);
}

/// <summary>A static collider in the index, with its world bounds at hand.</summary>
internal readonly record struct IndexedStatic(Aabb Bounds, Collider Collider);
