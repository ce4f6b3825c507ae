using System.Numerics;

namespace Furlong.Engine;

/// <summary>
/// The triangles of a set of still meshes, kept in a grid over the ground, so a camera can ask
/// cheaply where a line of sight first meets one of them. Triangles are taken in world space as the
/// meshes stand when the set is made; a mesh whose object is inactive at the time of asking is
/// passed over, so one set can serve scenes that switch parts of their scenery on and off.
/// </summary>
public sealed class SightBlockers
{
    private readonly MeshRenderer[] _owners;
    private readonly Vector3[] _a, _b, _c;
    private readonly int[] _ownerOf;
    private readonly Dictionary<long, int[]> _cells;
    private readonly float _cell;
    // Marks the triangles already tested during one query (a long triangle sits in several cells).
    private readonly int[] _seen;
    private int _query;

    private SightBlockers(MeshRenderer[] owners, List<(Vector3 A, Vector3 B, Vector3 C, int Owner)> triangles, float cell)
    {
        _owners = owners;
        _cell = cell;
        int n = triangles.Count;
        _a = new Vector3[n]; _b = new Vector3[n]; _c = new Vector3[n]; _ownerOf = new int[n]; _seen = new int[n];
        var lists = new Dictionary<long, List<int>>();
        for (int i = 0; i < n; i++)
        {
            var (a, b, c, owner) = triangles[i];
            _a[i] = a; _b[i] = b; _c[i] = c; _ownerOf[i] = owner;
            int x0 = CellOf(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = CellOf(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int z0 = CellOf(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = CellOf(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = Key(x, z);
                    if (!lists.TryGetValue(key, out var list)) lists[key] = list = new List<int>();
                    list.Add(i);
                }
        }
        _cells = lists.ToDictionary(p => p.Key, p => p.Value.ToArray());
    }

    /// <summary>How many triangles the set holds.</summary>
    public int TriangleCount => _a.Length;

    /// <summary>
    /// The set of the given renderers' meshes as they stand now. Triangles lying flat below
    /// <paramref name="above"/> (paving, paint) never block a view and are left out.
    /// </summary>
    public static SightBlockers From(IEnumerable<MeshRenderer> renderers, float above = 0.3f, float cell = 8f)
    {
        var owners = new List<MeshRenderer>();
        var triangles = new List<(Vector3, Vector3, Vector3, int)>();
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { } mesh) continue;
            int owner = owners.Count;
            owners.Add(renderer);
            var t = renderer.Object.Transform;
            var p = mesh.Positions;
            var idx = mesh.Indices;
            for (int i = 0; i + 2 < idx.Length; i += 3)
            {
                var a = t.TransformPoint(p[idx[i]]);
                var b = t.TransformPoint(p[idx[i + 1]]);
                var c = t.TransformPoint(p[idx[i + 2]]);
                if (MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < above) continue;
                triangles.Add((a, b, c, owner));
            }
        }
        return new SightBlockers(owners.ToArray(), triangles, cell);
    }

    /// <summary>
    /// Where the segment from <paramref name="from"/> to <paramref name="to"/> first meets a triangle
    /// of an active mesh, as a fraction of the way (0 at <paramref name="from"/>); false when it meets none.
    /// </summary>
    public bool FirstHit(Vector3 from, Vector3 to, out float fraction)
    {
        fraction = 1f;
        if (_a.Length == 0) return false;
        if (++_query == int.MaxValue)
        {
            Array.Clear(_seen);
            _query = 1;
        }
        var d = to - from;
        bool hit = false;
        // Walk the cells the segment's ground track crosses, in order, and stop after the first
        // cell that holds a hit: nothing further along can be nearer.
        float length = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / (_cell * 0.5f)));
        long lastKey = long.MinValue;
        for (int s = 0; s <= steps; s++)
        {
            float f = (float)s / steps;
            var p = from + d * f;
            // A step of half a cell can cut a cell's corner; the neighbours across the segment's way are tested too.
            int cx = CellOf(p.X), cz = CellOf(p.Z);
            long key = Key(cx, cz);
            if (key == lastKey) continue;
            lastKey = key;
            for (int ox = -1; ox <= 1; ox++)
                for (int oz = -1; oz <= 1; oz++)
                    if (_cells.TryGetValue(Key(cx + ox, cz + oz), out var list))
                        foreach (int i in list)
                        {
                            if (_seen[i] == _query) continue;
                            _seen[i] = _query;
                            if (!_owners[_ownerOf[i]].Object.ActiveInHierarchy || !_owners[_ownerOf[i]].Visible) continue;
                            if (SegmentMeets(from, d, _a[i], _b[i], _c[i], out float t) && t < fraction)
                            {
                                fraction = t;
                                hit = true;
                            }
                        }
            // The neighbours reach one cell ahead, so a hit nearer than the next cell is final.
            if (hit && fraction * length < f * length - _cell) break;
        }
        return hit;
    }

    private int CellOf(float v) => (int)MathF.Floor(v / _cell);

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    // Möller–Trumbore, both faces, for a segment from o along d (t from 0 to 1).
    private static bool SegmentMeets(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0 && t <= 1;
    }
}
