using System.Numerics;
using Furlong.Engine;

namespace Furlong.Desktop.Rendering;

/// <summary>
/// The scene's large meshes that stay put (the course's ground, track, rails, stands, crowd and
/// scenery), merged after a scene load into one world-space mesh per lighting kind and cut by ground
/// square, so each square of the course costs one draw call instead of one per layer. Triangles keep
/// their renderers' order within a square, so coplanar layers cover each other as before. A renderer
/// that later moves, hides or changes its tint or mesh is taken out of the merge for the rest of the
/// scene and drawn on its own again.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    /// <summary>A merged renderer and the state it was merged in.</summary>
    private readonly record struct Merged(MeshRenderer Renderer, Furlong.Engine.Mesh Mesh, Vector3 Position, Quaternion Rotation, Vector3 Scale, Colour Tint, bool Unlit);

    private readonly List<Merged> _merged = new();
    private readonly HashSet<MeshRenderer> _members = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> _leftOut = new(ReferenceEqualityComparer.Instance);
    private GpuPiece[] _lit = Array.Empty<GpuPiece>(), _unlit = Array.Empty<GpuPiece>();
    private readonly Func<Furlong.Engine.Mesh, GpuPiece[]> _upload;
    private readonly Action<GpuPiece> _unload;

    /// <summary>Merged meshes go to the graphics device cut by ground square.</summary>
    public StaticBatches() : this(MeshCache.CutBySquare, piece => piece.Unload()) { }

    /// <param name="upload">Uploads one merged world-space mesh and returns its pieces.</param>
    /// <param name="unload">Frees one piece <paramref name="upload"/> returned.</param>
    public StaticBatches(Func<Furlong.Engine.Mesh, GpuPiece[]> upload, Action<GpuPiece> unload)
    {
        _upload = upload;
        _unload = unload;
    }

    /// <summary>Pieces of the merged meshes the sun lights, in world space.</summary>
    public ReadOnlySpan<GpuPiece> Lit => _lit;

    /// <summary>Pieces of the merged unlit meshes (paint, markings), in world space.</summary>
    public ReadOnlySpan<GpuPiece> Unlit => _unlit;

    public int MergedRenderers => _merged.Count;

    /// <summary>True when the renderer is drawn as part of a merged mesh this frame.</summary>
    public bool Contains(MeshRenderer renderer) => _members.Contains(renderer);

    /// <summary>After a scene load: forgets the old merge and merges the new scene's large static meshes.</summary>
    public void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        _leftOut.Clear();
        Merge(renderers);
    }

    /// <summary>Each frame: when a merged renderer changed since it was merged, merges again without it.</summary>
    public void Check(IReadOnlyList<MeshRenderer> renderers)
    {
        bool changed = false;
        foreach (var m in _merged)
        {
            if (Unchanged(m)) continue;
            _leftOut.Add(m.Renderer);
            changed = true;
        }
        if (changed) Merge(renderers);
    }

    private static bool Unchanged(in Merged m)
    {
        var r = m.Renderer;
        // The mesh itself never changes once built, so only what the renderer and its object say is checked.
        if (!r.Visible || r.Object.IsDestroyed || !r.Object.ActiveInHierarchy || r.Mesh != m.Mesh || r.Tint != m.Tint || r.Unlit != m.Unlit) return false;
        var t = r.Transform;
        return t.Position == m.Position && t.Rotation == m.Rotation && t.LossyScale == m.Scale;
    }

    /// <summary>Only big opaque meshes are worth merging; small ones (horses, props) move or are few.</summary>
    private static bool Mergeable(MeshRenderer r) =>
        r.Visible && r.Mesh is { } mesh && mesh.TriangleCount > MeshCache.PieceTriangles && r.Tint.A >= 1f
        && !r.Object.IsDestroyed && r.Object.ActiveInHierarchy && !MeshCache.HasSeeThroughColour(mesh);

    private void Merge(IReadOnlyList<MeshRenderer> renderers)
    {
        Unload();
        _merged.Clear();
        _members.Clear();
        foreach (var r in renderers)
        {
            if (_leftOut.Contains(r) || !Mergeable(r)) continue;
            var t = r.Transform;
            _merged.Add(new Merged(r, r.Mesh!, t.Position, t.Rotation, t.LossyScale, r.Tint, r.Unlit));
            _members.Add(r);
        }
        _lit = CutGroup(unlit: false);
        _unlit = CutGroup(unlit: true);
    }

    /// <summary>
    /// One lighting kind's merged meshes, cut by ground square. Triangles wider than half a square
    /// (hillsides, the ground's big cells) go to pieces of their own: mixed in, their reach would make
    /// a whole square's rails and crowd count as in view whenever a hill is.
    /// </summary>
    private GpuPiece[] CutGroup(bool unlit)
    {
        var small = new Batch();
        var large = new Batch();
        foreach (var m in _merged)
        {
            if (m.Unlit != unlit) continue;
            var mesh = m.Mesh;
            var world = new Vector3[mesh.Positions.Length];
            var normals = new Vector3[world.Length];
            var colours = new Colour[world.Length];
            for (int v = 0; v < world.Length; v++)
            {
                world[v] = m.Position + Vector3.Transform(mesh.Positions[v] * m.Scale, m.Rotation);
                // Normals under a per-axis scale go by its inverse.
                var n = Vector3.Transform(mesh.Normals[v] / NonZero(m.Scale), m.Rotation);
                normals[v] = n.LengthSquared() > 0 ? Vector3.Normalize(n) : n;
                var c = mesh.Colours[v];
                colours[v] = new Colour(c.R * m.Tint.R, c.G * m.Tint.G, c.B * m.Tint.B, c.A * m.Tint.A);
            }
            var indices = mesh.Indices;
            for (int i = 0; i + 2 < indices.Length; i += 3)
            {
                Vector3 a = world[indices[i]], b = world[indices[i + 1]], c = world[indices[i + 2]];
                var reach = Vector3.Max(a, Vector3.Max(b, c)) - Vector3.Min(a, Vector3.Min(b, c));
                var batch = MathF.Max(reach.X, reach.Z) > MeshCache.PieceSize / 2 ? large : small;
                for (int k = 0; k < 3; k++)
                {
                    int at = indices[i + k];
                    batch.Add(world[at], normals[at], colours[at]);
                }
            }
        }
        string name = unlit ? "merged unlit" : "merged";
        return [.. small.Cut(name, _upload), .. large.Cut(name + " large", _upload)];
    }

    /// <summary>World-space triangles gathered for one merged mesh, three vertices each.</summary>
    private sealed class Batch
    {
        private readonly List<Vector3> _positions = new(), _normals = new();
        private readonly List<Colour> _colours = new();

        public void Add(Vector3 position, Vector3 normal, Colour colour)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _colours.Add(colour);
        }

        public GpuPiece[] Cut(string name, Func<Furlong.Engine.Mesh, GpuPiece[]> upload)
        {
            if (_positions.Count == 0) return Array.Empty<GpuPiece>();
            var indices = new int[_positions.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = i;
            return upload(new Furlong.Engine.Mesh(name, _positions.ToArray(), _normals.ToArray(), _colours.ToArray(), indices));
        }
    }

    private static Vector3 NonZero(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);

    private void Unload()
    {
        foreach (var p in _lit) _unload(p);
        foreach (var p in _unlit) _unload(p);
        _lit = _unlit = Array.Empty<GpuPiece>();
    }

    public void Dispose()
    {
        Unload();
        _merged.Clear();
        _members.Clear();
    }
}
